/*
 * Builds a small self-running scene entirely from code: 3D stage, touch interface and optional
 * sound. Register stores a builder under the scene's name; when it runs, Build makes the stage
 * first, because the Hopper that BuildStage returns is what the interface's button calls. From
 * then on Hopper.Update moves the cat, the camera target and the particle emitter from one clock,
 * while ChordPlayer fills a single looping clip at its start and does no work per frame. The
 * layout fractions are shared between the interface and the public pixel helpers, so both move
 * together when a fraction changes.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Animation;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;

namespace CatCup.Content.Scenes;

/// <summary>
/// The start scene until the game's own arrives: a cup with a cat hopping from platform to platform under
/// the follow camera, a particle burst at every landing, a panel with English and Russian text, a button
/// and a volume slider, and a soft chord looping through the mixer. It proves the whole stack on screen.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";
    public const string ButtonClickedMessage = "button clicked";

    public const string EnglishTitle = "Cat in a Cup";
    public const string RussianTitle = "Кот в чашке";
    public const string EnglishLine = "Hop to the beat!";
    public const string RussianLine = "Прыгай в такт музыке!";

    /// <summary>The panel's colour, opaque so a screenshot shows it exactly.</summary>
    public static readonly Color PanelColor = new(0.16f, 0.17f, 0.33f, 1f);

    public static readonly Color SkyColor = new(0.56f, 0.80f, 0.95f, 1f);

    // The panel's corners as fractions of the screen; the widgets' as fractions of the panel.
    private static readonly Vector2 PanelMin = new(0.05f, 0.03f);
    /// <summary>
    /// With PanelMin this makes the panel 0.90 of the screen wide and 0.33 high; InPanel scales by
    /// that same difference.
    /// </summary>
    private static readonly Vector2 PanelMax = new(0.95f, 0.36f);
    private static readonly Vector2 ButtonMin = new(0.25f, 0.34f);
    private static readonly Vector2 ButtonMax = new(0.75f, 0.56f);
    /// <summary>
    /// Kept clear of the panel's children: x 0.04 is left of them all, and y 0.45 lies between the
    /// volume label's top at 0.26 and the Russian line's bottom at 0.60. Check it again when a
    /// widget moves.
    /// </summary>
    private static readonly Vector2 PanelSampleInPanel = new(0.04f, 0.45f);

    /// <summary>The button's centre in screen pixels (origin bottom-left) on a screen of that size.</summary>
    public static Vector2 ButtonCentre(int width, int height) => InPanel((ButtonMin + ButtonMax) * 0.5f, width, height);

    /// <summary>A point of the panel that nothing covers, in screen pixels (origin bottom-left).</summary>
    public static Vector2 PanelSample(int width, int height) => InPanel(PanelSampleInPanel, width, height);

    /// <summary>Registers the scene; <paramref name="audio"/> plays the chord when given.</summary>
    public static void Register(World world, AudioSystem? audio) =>
        world.Scenes.Register(Name, (scene, w) => Build(w, audio));

    /// <summary>
    /// With a null audio the scene still builds and the slider still moves, but no chord object is
    /// made and the volume listener does nothing.
    /// </summary>
    public static void Build(World world, AudioSystem? audio)
    {
        var stage = BuildStage(world);
        BuildInterface(world, stage, audio);
        if (audio is not null)
        {
            world.CreateGameObject("Chord").AddComponent<ChordPlayer>().Audio = audio;
        }
    }

    /// <summary>
    /// Maps a panel fraction to a screen fraction, then to pixels. For the button's centre (0.5,
    /// 0.45) on a 1080 by 1920 screen: x = 0.05 + 0.90 × 0.5 = 0.5, or 540; y = 0.03 + 0.33 × 0.45
    /// = 0.1785, or about 343.
    /// </summary>
    private static Vector2 InPanel(Vector2 fraction, int width, int height)
    {
        var f = PanelMin + ((PanelMax - PanelMin) * fraction);
        return new Vector2(f.X * width, f.Y * height);
    }

    private static Material Toon(string name, Color main, Color shade)
    {
        var m = new Material(name);
        m.SetColor(Material.BaseColor, main);
        m.SetColor(Material.ShadowColor, shade);
        return m;
    }

    /// <summary>
    /// The position is local: relative to the parent when one is given, otherwise to the world.
    /// Meshes and materials are assigned as shared, so callers pass one instance to many objects,
    /// and changing it would change them all.
    /// </summary>
    private static GameObject Solid(World world, string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var go = world.CreateGameObject(name, parent);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Creates the emitter and camera target before the Hopper that needs them, and returns that
    /// Hopper so the interface can reach it.
    /// </summary>
    private static Hopper BuildStage(World world)
    {
        var road = Toon("Road", new Color(0.36f, 0.33f, 0.52f), new Color(0.20f, 0.18f, 0.33f));
        var platformColours = new[]
        {
            Toon("Pink", new Color(1f, 0.47f, 0.66f), new Color(0.72f, 0.22f, 0.46f)),
            Toon("Yellow", new Color(1f, 0.85f, 0.36f), new Color(0.86f, 0.52f, 0.22f)),
            Toon("Teal", new Color(0.32f, 0.86f, 0.80f), new Color(0.14f, 0.52f, 0.60f)),
        };
        var leaves = Toon("Leaves", new Color(0.42f, 0.80f, 0.42f), new Color(0.18f, 0.46f, 0.34f));
        var trunk = Toon("Trunk", new Color(0.62f, 0.42f, 0.28f), new Color(0.36f, 0.22f, 0.18f));

        Solid(world, "Road", ProceduralMeshes.Box(4.2f, 0.3f, 120f), road, new Vector3(0f, -0.45f, 50f));

        var platform = ProceduralMeshes.RoundedBox(new Vector3(1.15f, 0.28f, 1.15f), 0.12f, 3);
        // Platforms take their x and z from the same Landing function that steers the cat, so
        // changing the hop length or lanes moves both. Landings are 1.5 apart, which puts the last
        // platform, 59, at z 88.5.
        for (var k = 0; k < Hopper.Platforms; k++)
        {
            var landing = Hopper.Landing(k);
            Solid(world, $"Platform{k}", platform, platformColours[k % platformColours.Length], new Vector3(landing.X, -0.2f, landing.Z));
        }

        var cone = ProceduralMeshes.Cone(0.7f, 1.8f, 16);
        var stem = ProceduralMeshes.Cylinder(0.15f, 0.8f, 10);
        for (var i = 0; i < 24; i++)
        {
            // Even trees stand on the left and odd ones on the right, beyond the road's half width
            // of 2.1.
            var side = i % 2 == 0 ? -3.4f : 3.4f;
            var tree = world.CreateGameObject($"Tree{i}");
            tree.transform.position = new Vector3(side, -0.3f, 2f + (i * 2.6f));
            Solid(world, "Trunk", stem, trunk, new Vector3(0f, 0.4f, 0f), tree.transform);
            Solid(world, "Crown", cone, leaves, new Vector3(0f, 1.6f, 0f), tree.transform);
        }

        var arch = Toon("Arch", new Color(0.98f, 0.60f, 0.30f), new Color(0.74f, 0.30f, 0.30f));
        var ring = Solid(world, "Arch", ProceduralMeshes.Torus(2.4f, 0.22f, 40, 12), arch, new Vector3(0f, 0.2f, 16f));
        // The torus lies flat when unrotated, as the cup's rim does; a quarter turn about X stands
        // it upright across the path.
        ring.transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);

        // The player: a cup with a cat in it.
        var cat = world.CreateGameObject("Cat");
        var cup = Toon("Cup", new Color(0.98f, 0.98f, 1f), new Color(0.66f, 0.70f, 0.88f));
        var rim = Toon("Rim", new Color(1f, 0.47f, 0.66f), new Color(0.70f, 0.24f, 0.48f));
        var fur = Toon("Fur", new Color(1f, 0.66f, 0.30f), new Color(0.84f, 0.38f, 0.26f));
        var eye = new Material("Eye", "Unlit") { color = new Color(0.1f, 0.08f, 0.15f) };
        // Every part of the player is a child of the cat object, so Hopper only has to move and
        // turn that one transform.
        Solid(world, "Cup", ProceduralMeshes.Cylinder(0.42f, 0.6f, 24), cup, new Vector3(0f, 0.3f, 0f), cat.transform);
        Solid(world, "Rim", ProceduralMeshes.Torus(0.42f, 0.06f, 28, 8), rim, new Vector3(0f, 0.6f, 0f), cat.transform);
        Solid(world, "Head", ProceduralMeshes.Sphere(0.36f, 20, 14), fur, new Vector3(0f, 0.82f, 0f), cat.transform);
        var ear = ProceduralMeshes.Cone(0.13f, 0.26f, 10);
        Solid(world, "EarL", ear, fur, new Vector3(-0.2f, 1.14f, 0f), cat.transform).transform.localRotation = QuaternionEx.Euler(0f, 0f, 18f);
        Solid(world, "EarR", ear, fur, new Vector3(0.2f, 1.14f, 0f), cat.transform).transform.localRotation = QuaternionEx.Euler(0f, 0f, -18f);
        var pupil = ProceduralMeshes.Sphere(0.05f, 8, 6);
        Solid(world, "EyeL", pupil, eye, new Vector3(-0.12f, 0.88f, -0.32f), cat.transform);
        Solid(world, "EyeR", pupil, eye, new Vector3(0.12f, 0.88f, -0.32f), cat.transform);
        // The eyes sit at negative z, so half a turn makes the face look along the direction of
        // travel. Hopper keeps this 180 as the base of its own turn and overwrites the rotation on
        // each update.
        cat.transform.localRotation = QuaternionEx.Euler(0f, 180f, 0f);

        var burst = world.CreateGameObject("LandingBurst").AddComponent<ParticleSystem>();
        burst.transform.localRotation = QuaternionEx.Euler(-90f, 0f, 0f);
        // The emitter jumps to a new landing every 0.5 s while particles live 0.7 to 1.1 s; in
        // local space, those still in flight would be dragged along with it.
        burst.simulationSpace = ParticleSystemSimulationSpace.World;
        // No continuous emission: particles come only from the Emit calls in Hopper.
        burst.rateOverTime = 0f;
        burst.shape = ParticleSystemShapeType.Cone;
        burst.shapeAngle = 40f;
        burst.shapeRadius = 0.35f;
        burst.startLifetime = new MinMaxFloat(0.7f, 1.1f);
        burst.startSpeed = new MinMaxFloat(2.2f, 3.6f);
        burst.startSize = new MinMaxFloat(0.16f, 0.3f);
        burst.startColor = new MinMaxColor(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.55f, 0.8f));
        burst.gravityModifier = 0.55f;
        burst.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        burst.colorOverLifetime = Gradient.Between(Color.white, new Color(1f, 1f, 1f, 0f));

        // The camera follows this separate object, not the cat, so hops and sideways swings don't
        // shake the view. The look point is its child and so travels with it, 3.2 ahead.
        var cameraTarget = world.CreateGameObject("CameraTarget");
        var lookPoint = world.CreateGameObject("LookPoint", cameraTarget.transform);
        lookPoint.transform.localPosition = new Vector3(0f, -0.6f, 3.2f);

        var hopper = cat.AddComponent<Hopper>();
        hopper.burst = burst;
        hopper.cameraTarget = cameraTarget.transform;

        var cameraObject = world.CreateGameObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = SkyColor;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.offset = new Vector3(0f, 3.1f, -5.6f);
        follow.damping = new Vector3(0.3f, 0.4f, 0.25f);
        follow.Follow = cameraTarget.transform;
        follow.LookAt = lookPoint.transform;
        follow.rotationDamping = 0.15f;
        // Must come after the offset and both targets are set: it places the camera at once, where
        // damping would otherwise make it glide in from its starting position.
        follow.SnapToTarget();
        return hopper;
    }

    private static void BuildInterface(World world, Hopper stage, AudioSystem? audio)
    {
        var canvas = world.CreateCanvas("Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;

        var top = canvas.CreateUiChild("TitleBar");
        top.anchorMin = new Vector2(0f, 0.86f);
        top.anchorMax = Vector2.One;
        // A zero sizeDelta makes the rectangle fill exactly the area between its anchors. The
        // panel and button do the same, and InPanel's pixel results depend on it.
        top.sizeDelta = Vector2.Zero;
        top.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.55f);
        Label(top, "Title", EnglishTitle, 80, new Vector2(0f, 0.45f), Vector2.One, new Color(0.20f, 0.16f, 0.36f), FontStyle.Bold);
        Label(top, "TitleRu", RussianTitle, 56, Vector2.Zero, new Vector2(1f, 0.5f), new Color(0.45f, 0.20f, 0.42f), FontStyle.Normal);

        var panel = canvas.CreateUiChild("Panel");
        panel.anchorMin = PanelMin;
        panel.anchorMax = PanelMax;
        panel.sizeDelta = Vector2.Zero;
        var panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.color = PanelColor;
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 1f;
        Label(panel, "English", EnglishLine, 60, new Vector2(0.08f, 0.78f), new Vector2(0.92f, 0.96f), Color.white, FontStyle.Bold);
        Label(panel, "Russian", RussianLine, 48, new Vector2(0.08f, 0.60f), new Vector2(0.92f, 0.78f), new Color(1f, 0.85f, 0.92f), FontStyle.Normal);

        var buttonRect = panel.CreateUiChild("Button");
        buttonRect.anchorMin = ButtonMin;
        buttonRect.anchorMax = ButtonMax;
        buttonRect.sizeDelta = Vector2.Zero;
        var buttonImage = buttonRect.gameObject.AddComponent<Image>();
        buttonImage.color = new Color(1f, 0.47f, 0.66f);
        var button = buttonRect.gameObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        Label(buttonRect, "Label", "Play · Играть", 52, Vector2.Zero, Vector2.One, Color.white, FontStyle.Bold).raycastTarget = false;
        // The burst from a click appears at the latest landing, since Celebrate emits wherever the
        // emitter was last placed.
        button.onClick.AddListener(() =>
        {
            Log.Info(ButtonClickedMessage);
            stage.Celebrate();
        });

        Label(panel, "VolumeLabel", "Volume · Громкость", 38, new Vector2(0.05f, 0.08f), new Vector2(0.46f, 0.26f), Color.white, FontStyle.Normal, TextAnchor.MiddleLeft);
        var track = panel.CreateUiChild("Slider");
        track.anchorMin = new Vector2(0.50f, 0.13f);
        track.anchorMax = new Vector2(0.94f, 0.21f);
        track.sizeDelta = Vector2.Zero;
        track.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.08f, 0.18f);
        var fillRect = track.CreateUiChild("Fill", stretch: true);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.color = new Color(0.36f, 0.86f, 0.80f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var handle = track.CreateUiChild("Handle");
        handle.sizeDelta = new Vector2(36f, 26f);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.color = Color.white;
        // Neither the fill nor the handle takes raycasts, so a press over them reaches the track,
        // whose object carries the Slider.
        handleImage.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        slider.onValueChanged.AddListener(v =>
        {
            if (audio is not null)
            {
                audio.MasterVolume = v;
            }
        });
        // Set after the listener is attached, so that the change also reaches MasterVolume and the
        // mixer starts at the level the slider shows.
        slider.value = 0.7f;
    }

    private static Text Label(RectTransform parent, string name, string text, int size, Vector2 min, Vector2 max, Color color, FontStyle style, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = parent.CreateUiChild(name);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.sizeDelta = Vector2.Zero;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = style;
        t.color = color;
        t.alignment = alignment;
        // Text never takes the pointer, so a label lying over a button does not block its clicks.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Hops the cat along the platforms, one hop per half second, with a burst at each landing.</summary>
    internal sealed class Hopper : Behaviour
    {
        public const int Platforms = 60;
        public const float HopSeconds = 0.5f;
        public const float Speed = 3f;
        /// <summary>
        /// Sideways offsets repeated every four landings: centre, left, centre, right. Each hop
        /// therefore shifts by 1.2.
        /// </summary>
        private static readonly float[] Lanes = [0f, -1.2f, 0f, 1.2f];

        public ParticleSystem? burst;
        public Transform? cameraTarget;
        /// <summary>
        /// Seconds into the current lap of 60 × 0.5 = 30 s.
        /// </summary>
        private float _clock;
        /// <summary>
        /// Index of the last landing that had its burst; -1 means none in this lap, so platform 0
        /// gets one too.
        /// </summary>
        private int _landed = -1;

        /// <summary>Where hop <paramref name="k"/> lands.</summary>
        public static Vector3 Landing(int k) => new(Lanes[k % Lanes.Length], 0f, k * HopSeconds * Speed);

        public void Celebrate() => burst?.Emit(60);

        protected override void Update()
        {
            _clock += Time.DeltaTime;
            var loop = Platforms * HopSeconds;
            if (_clock >= loop)
            {
                // Subtracting the lap keeps the overshoot, so 30.02 becomes 0.02 and the rhythm
                // holds across the wrap.
                _clock -= loop;
                _landed = -1;
            }

            // k is the current hop and t its progress from 0 to 1. At 1.6 s, k = 3 and t = 0.2:
            // the cat goes from (1.2, 0, 4.5) towards (0, 0, 6) and is at about x 1.08, y 0.70, z
            // 4.8.
            var k = (int)(_clock / HopSeconds);
            var t = (_clock - (k * HopSeconds)) / HopSeconds;
            var from = Landing(k);
            var to = Landing(k + 1);
            // Smoothstep eases only the sideways move; z stays linear, so the camera target
            // advances at a constant speed.
            var ease = t * t * (3f - (2f * t));
            var x = from.X + ((to.X - from.X) * ease);
            var z = from.Z + ((to.Z - from.Z) * t);
            // A parabola that is 0 at both ends of the hop and peaks at 1.1 when t is 0.5.
            var y = 1.1f * 4f * t * (1f - t);
            transform.position = new Vector3(x, y, z);
            // Turns by up to 14.4 degrees according to the sideways move, fading to straight ahead
            // by the landing.
            transform.localRotation = QuaternionEx.Euler(0f, 180f + ((to.X - from.X) * 12f * (1f - t)), 0f);
            cameraTarget?.SetPositionAndRotation(new Vector3(0f, 0f, z), Quaternion.Identity);

            // True only on the first frame of a hop, when the cat has just touched down at from;
            // without it, every frame would emit.
            if (k != _landed)
            {
                _landed = k;
                if (burst is not null)
                {
                    burst.transform.position = from;
                    burst.Emit(24);
                }
            }
        }
    }

    /// <summary>A soft A-major chord looping quietly: proves the mixer and the device.</summary>
    internal sealed class ChordPlayer : Behaviour
    {
        /// <summary>
        /// Must be set before Start runs; when null, the player stays silent.
        /// </summary>
        public AudioSystem? Audio;
        private AudioSource? _source;

        protected override void Start()
        {
            if (Audio is null)
            {
                return;
            }

            var rate = Audio.OutputRate;
            const float seconds = 4f;
            var frames = (int)(rate * seconds);
            // Two floats per frame, left then right, both given the same sample. At a rate of
            // 48000 that is 192000 frames and 384000 floats.
            var data = new float[frames * 2];

            // Whole cycles of every partial in the loop, so it repeats without a click.
            ReadOnlySpan<float> partials = [220f, 330f, 440f, 550f];
            for (var i = 0; i < frames; i++)
            {
                var time = i / (float)rate;
                // Swings the loudness between 0.5 and 1. At 0.5 Hz it makes two whole cycles in
                // the 4 s loop, so it meets itself at the seam as well; another loop length must
                // keep that true.
                var swell = 0.75f + (0.25f * MathF.Sin(MathF.Tau * 0.5f * time));
                var s = 0f;
                for (var p = 0; p < partials.Length; p++)
                {
                    s += MathF.Sin(MathF.Tau * partials[p] * time) / (p + 1);
                }

                // The partials' weights 1, 1/2, 1/3 and 1/4 sum to about 2.08, so the factor 0.08
                // keeps peaks below 0.17, far from clipping.
                var sample = s * 0.08f * swell;
                data[i * 2] = sample;
                data[(i * 2) + 1] = sample;
            }

            _source = Audio.CreateSource("Chord");
            _source.clip = AudioClip.Create("chord", frames, 2, rate, data);
            _source.loop = true;
            _source.volume = 0.6f;
            _source.Play();
        }

        /// <summary>
        /// The source is null when Start returned early, hence the conditional call.
        /// </summary>
        protected override void OnDestroy() => _source?.Dispose();
    }
}
