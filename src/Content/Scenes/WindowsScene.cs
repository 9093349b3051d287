using System.Numerics;
using CatCup.Content.UI.AgeScreen;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using Game;
using Game.Coins;
using Game.ColorsChanger;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;
using Zembrook.Olvemark;

namespace CatCup.Content.Scenes;

/// <summary>
/// The game scene, loaded beside the start scene: its scope (the composition of the whole game) first, then the
/// song clock with its lanes, the follow camera, the player spawner, effects, colours, the interface and the
/// advertising start; the level's bindings last.
/// </summary>
public static class WindowsScene
{
    public const string Name = "Windows";

    public const int Lanes = 4;

    /// <summary>Lanes stand farther apart than a miss (more than 2 units off a platform's centre), so landing on the
    /// wrong lane is a miss and the next lane over is always a real choice.</summary>
    public const float LaneSpacing = 2.2f;

    /// <summary>World units along a lane per beat: a platform a beat away stands this far ahead of the cat.</summary>
    public const float BeatSize = 2.5f;

    /// <summary>Seconds between the tap that starts a level and the song's first beat.</summary>
    public const float LeadIn = 1f;

    /// <summary>Platforms arrive at the hit line, where the cat lands, at their note time.</summary>
    public const float HitOffset = 0f;

    /// <summary>How far behind the hit line a passed platform goes back to its pool.</summary>
    public const float BoundaryBehind = 4f;

    /// <summary>How far ahead the boundary reaches: past the farthest look-ahead spawn (5 s at 180 bpm is 37.5 units).</summary>
    public const float BoundaryAhead = 80f;

    public static readonly Color SkyColor = new(0.56f, 0.80f, 0.95f, 1f);

    /// <summary>The camera's place behind and above the cat, its downward tilt in degrees and its vertical field of view.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 5.4f, -6.2f);

    public const float CameraPitch = 24f;

    public const float CameraFieldOfView = 62f;

    /// <summary>How far the road runs ahead of the hit line (into the clouds), and its height under the platforms.</summary>
    public const float RoadLength = 150f;

    public const float RoadHeight = -0.3f;

    public static void Build(World world, GameContent content, PlatformServices platform)
    {
        foreach (var _ in BuildInSteps(world, content, platform))
        {
        }
    }

    /// <summary>
    /// The same build in shares of one frame each under the loading overlay: the stage, the interface, the scope's
    /// registrations, then the wake-up of everything (the scope's composition first) on a frame of its own.
    /// </summary>
    public static IEnumerable<object?> BuildInSteps(World world, GameContent content, PlatformServices platform)
    {
        // The scope comes first: it is built, and injects the scene, before any other object here wakes.
        var installer = world.CreateGameObject("ShopInstaller").AddComponent<ShopInstaller>();
        installer._persistentDataPath = platform.PersistentDataPath;
        installer._globalSettings = content.GlobalSettings;
        installer._productDatabase = content.Products;
        installer._colorsDatabase = content.Colors;
        installer._prefabMappingDatabase = content.PlatformStyles;
        installer._musicDatabase = content.Music;
        installer._startGameConfig = content.StartGame;
        installer._overrides = platform.GameScopeOverrides;

        installer._songManager = BuildRhythm(world, platform);
        installer._camera = BuildCamera(world);
        installer._playerSpawner = BuildPlayerSpawner(world, content);
        installer._vfxController = StageEffects.Build(world, (Lanes + 1) * LaneSpacing / 2f);
        installer._colorsHandler = BuildStage(world);

        yield return null;

        (BlackoutEffect Spotlight, GameWindow Hud, SaveDataHandler SaveDataHandler)? ui = null;
        foreach (var step in GameInterface.BuildInSteps(world, content, platform, installer._songManager, built => ui = built))
        {
            yield return step;
        }

        installer._blackoutEffect = ui!.Value.Spotlight;
        AdvertisingStart(world);
        yield return null;

        // The scope's registrations read the saves: a frame before the wake, which composes the scope and injects.
        installer.ConfigureAhead();

        LevelBindings.Bind(installer._songManager, installer._colorsHandler, installer._vfxController, installer._playerSpawner, ui.Value.SaveDataHandler, ui.Value.Hud);
        yield return null;
    }

    /// <summary>
    /// The age screen when no age is stored, and the one manager that waits for the age and then starts advertising.
    /// A manager left waiting by an earlier load holds that load's disposed services: it gives way to the new one.
    /// </summary>
    private static void AdvertisingStart(World world)
    {
        // The age screen outlives a reload while it waits; a second one would stack over it.
        var ageScreenShown = false;
        foreach (var root in world.Scenes.KeptScene.GetRootGameObjects())
        {
            if (root.GetComponent<MediationRegulatorManager>() != null)
            {
                world.Destroy(root);
            }

            ageScreenShown |= root.GetComponent<OlvemarkManager>() != null;
        }

        if (!ageScreenShown)
        {
            AgeScreenLayout.Build(world);
        }

        world.CreateGameObject("MediationRegulatorManager").AddComponent<MediationRegulatorManager>();
    }

    private static SongManager BuildRhythm(World world, PlatformServices platform)
    {
        var root = world.CreateGameObject("SongManager");
        // Lanes lie on the ground and run away from the camera: a note's way along its lane (local y) is world z,
        // so platforms come towards the player, which judges and times its hops by z.
        root.transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
        var song = root.AddComponent<SongManager>();
        song.playOnAwake = false;
        // A lead-in, so the first platforms are seen coming before the music starts.
        song.delay = LeadIn;
        song.audioSource = OwnedAudioSource.Create(root, platform.Audio, "song");
        var tracks = root.AddComponent<TrackManager>();
        tracks.midiTracksMapping = CatCup.Content.Music.Chart.ChartMappings.Lanes(Lanes);
        tracks.beatSize = BeatSize;
        tracks.hitOffset = HitOffset;
        // The combo system keeps its counters on a stats system beside it.
        root.AddComponent<StatsSystem>();
        root.AddComponent<ComboSystem>();
        tracks._coinsRotateController = root.AddComponent<CoinsRotateController>();
        for (var i = 0; i < Lanes; i++)
        {
            var lane = world.CreateGameObject($"Lane {i}", root.transform);
            lane.transform.localPosition = new Vector3((i - ((Lanes - 1) / 2f)) * LaneSpacing, 0f, 0f);
            var line = lane.CreateChild("Line");
            line.tag = "LineArea";
            lane.AddComponent<Track>().lineArea = line.transform;
            AddBoundary(lane);
        }

        return song;
    }

    /// <summary>The lane's volume from behind the cat to past the farthest spawn: a platform leaving it has passed the cat.</summary>
    private static void AddBoundary(GameObject lane)
    {
        var boundary = lane.CreateChild("Boundary");
        var collider = boundary.AddComponent<BoxCollider>();
        collider.isTrigger = true;
        collider.center = new Vector3(0f, (BoundaryAhead - BoundaryBehind) / 2f, 0f);
        collider.size = new Vector3(1f, BoundaryAhead + BoundaryBehind, 4f);
        boundary.AddComponent<Rigidbody>().isKinematic = true;
        boundary.AddComponent<TargetBoundary>();
    }

    /// <summary>
    /// The stage the colour themes dress: the sky far behind, a bank of clouds on the horizon (the material
    /// backdrop; the evening themes show a field of lights instead), the road floating under the lanes with faint
    /// lane lines, and the small particles drifting over the track.
    /// </summary>
    private static ColorsHandler BuildStage(World world)
    {
        var stage = world.CreateGameObject("ColorsHandler");
        var handler = stage.AddComponent<ColorsHandler>();
        var width = (Lanes + 1) * LaneSpacing;
        // The sky is a far wall and a floor deep below the road, so no gap shows beside it under any theme.
        var sky = new MeshComposer(1)
            .Add(ProceduralMeshes.Quad(900f, 420f), 0, new Vector3(0f, 60f, 200f))
            .Add(ProceduralMeshes.Plane(900f, 900f, 1), 0, new Vector3(0f, -40f, 200f));
        handler.background = StagePart(stage, "Sky", sky.ToMesh("Sky"), Vector3.Zero, SkyColor);
        handler.backgroundRenderer = StagePart(stage, "Backdrop", Clouds(), new Vector3(0f, -4f, 125f), SkyColor);
        handler.road = StagePart(stage, "Road", ProceduralMeshes.Plane(width, RoadLength, 4), new Vector3(0f, RoadHeight, (RoadLength * 0.5f) - 12f), Color.white);

        // Lines between and beside the lanes: a see-through dark tint, so they read on every road colour.
        var lines = new MeshComposer(1);
        for (var i = 0; i <= Lanes; i++)
        {
            var x = (i - (Lanes / 2f)) * LaneSpacing;
            lines.Add(ProceduralMeshes.Plane(i == 0 || i == Lanes ? 0.16f : 0.06f, RoadLength, 1), 0, new Vector3(x, 0f, 0f));
        }

        var laneLines = StagePart(stage, "LaneLines", lines.ToMesh("LaneLines"), handler.road.transform.localPosition + new Vector3(0f, 0.04f, 0f), new Color(0.1f, 0.1f, 0.2f, 0.12f));
        laneLines.sharedMaterial!.renderQueue = Material.TransparentQueue;

        var backdropParticles = stage.CreateChild("BackdropParticles");
        backdropParticles.transform.localPosition = new Vector3(0f, 18f, 120f);
        handler.backgroundTransform = backdropParticles.transform;
        var smallParticles = stage.CreateChild("SmallParticles");
        smallParticles.transform.localPosition = new Vector3(0f, 3f, 12f);
        handler.smallParticleParent = smallParticles.transform;
        return handler;
    }

    // Puffs of different sizes along the horizon, overlapping into one cloud bank the road runs into.
    private static Mesh Clouds()
    {
        var clouds = new MeshComposer(1);
        var sphere = ProceduralMeshes.Sphere(0.5f, 24, 12);
        for (var i = 0; i < 13; i++)
        {
            var x = -180f + (i * 30f) + ((i % 3) * 7f);
            var height = 9f + ((i * 37 % 5) * 2.5f);
            var breadth = 50f + ((i * 53 % 4) * 12f);
            clouds.Add(sphere, 0, new Vector3(x, 0f, (i % 2) * 10f), Quaternion.Identity, new Vector3(breadth, height * 2f, 24f));
        }

        return clouds.ToMesh("Clouds");
    }

    private static MeshRenderer StagePart(GameObject stage, string name, Mesh mesh, Vector3 position, Color color)
    {
        var part = stage.CreateChild(name);
        part.transform.localPosition = position;
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(name, "Unlit") { color = color };
        return renderer;
    }

    /// <summary>
    /// Behind and above the cat, looking down the track: the cat in the lower third, the track readable to the
    /// spawn horizon, the sky above the clouds. It takes on part of the cat's steering and hops, so the outer lanes
    /// stay in view and the picture does not bounce with every jump.
    /// </summary>
    private static FollowCamera BuildCamera(World world)
    {
        var cameraObject = world.CreateGameObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = CameraFieldOfView;
        camera.farClipPlane = 400f;
        camera.backgroundColor = SkyColor;
        cameraObject.transform.SetLocalPositionAndRotation(CameraOffset, QuaternionEx.Euler(CameraPitch, 0f, 0f));
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.offset = CameraOffset;
        follow.followWeight = new Vector3(0.7f, 0.35f, 1f);
        follow.damping = new Vector3(0.25f, 0.35f, 0.2f);
        follow.rotationDamping = 0.15f;
        return follow;
    }

    private static PlayerSpawner BuildPlayerSpawner(World world, GameContent content)
    {
        var spawner = world.CreateGameObject("PlayerSpawner").AddComponent<PlayerSpawner>();
        spawner._productDatabase = content.Products;
        spawner._playerMainTemplate = content.PlayerTemplate;
        spawner._playerSpawnPoint = spawner.transform;
        return spawner;
    }
}
