using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Game;
using Game.ColorsChanger;
using Game.VFX.Impls;
using Tunewick;

namespace CatCup.Content.Scenes;

/// <summary>
/// The game scene, loaded beside the start scene: its scope (the composition of the whole game) first, then the
/// song clock with its lanes, the follow camera, the player spawner, effects, colours and the advertising start.
/// </summary>
public static class WindowsScene
{
    public const string Name = "Windows";

    public const int Lanes = 4;

    public const float LaneSpacing = 1.5f;

    public static readonly Color SkyColor = new(0.56f, 0.80f, 0.95f, 1f);

    public static void Build(World world, GameContent content, PlatformServices platform)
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

        installer._songManager = BuildRhythm(world, platform);
        installer._camera = BuildCamera(world);
        installer._playerSpawner = BuildPlayerSpawner(world, content);
        installer._vfxController = world.CreateGameObject("VFX").AddComponent<VFXController>();
        installer._colorsHandler = world.CreateGameObject("ColorsHandler").AddComponent<ColorsHandler>();
        world.CreateGameObject("MediationRegulatorManager").AddComponent<MediationRegulatorManager>();
    }

    private static SongManager BuildRhythm(World world, PlatformServices platform)
    {
        var root = world.CreateGameObject("SongManager");
        var song = root.AddComponent<SongManager>();
        song.playOnAwake = false;
        song.audioSource = platform.Audio.CreateSource("song");
        var tracks = root.AddComponent<TrackManager>();
        tracks.midiTracksMapping = CatCup.Content.Music.Chart.ChartMappings.Lanes(Lanes);
        root.AddComponent<ComboSystem>();
        for (var i = 0; i < Lanes; i++)
        {
            var lane = world.CreateGameObject($"Lane {i}", root.transform);
            lane.transform.localPosition = new Vector3((i - ((Lanes - 1) / 2f)) * LaneSpacing, 0f, 0f);
            var line = lane.CreateChild("Line");
            line.tag = "LineArea";
            lane.AddComponent<Track>().lineArea = line.transform;
        }

        return song;
    }

    private static FollowCamera BuildCamera(World world)
    {
        var cameraObject = world.CreateGameObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = SkyColor;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.offset = new Vector3(0f, 3.1f, -5.6f);
        follow.damping = new Vector3(0.3f, 0.4f, 0.25f);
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
