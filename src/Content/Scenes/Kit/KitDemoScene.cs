using System.Numerics;
using CatCup.Content.Music.Chart;
using CatCup.Content.Scenes.Kit;
using CatCup.Engine;
using CatCup.Engine.Animation;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// The kit demo: four lanes receding from the camera under a tilted view, notes that travel to the hit
/// lines in time with a synthesized song, the keys D F J K (arrows for swipes), tap effects, a countdown,
/// combo, score and the song's progress. Everything the scene needs is wired here, top to bottom.
/// </summary>
public static class KitDemoScene
{
    public const string Name = "kit-demo";

    public const string LoadingText = "Loading";
    public const string LoadFailedText = "The song could not be loaded";

    public const int LaneCount = 4;
    public static readonly string[] LaneKeys = ["d", "f", "j", "k"];

    /// <summary>World units a note travels per second, whatever the song's tempo.</summary>
    public const float NoteSpeed = 7f;

    public const float LaneSpacing = 1.15f;

    /// <summary>The kit cameras' horizontal view in degrees: what a 60 degree vertical view spans on a 9:16 screen.</summary>
    public static readonly float HorizontalFieldOfView = 2f * MathF.Atan(MathF.Tan(30f * MathF.PI / 180f) * 9f / 16f) * 180f / MathF.PI;

    /// <summary>Note colours, unlit so they show exactly on screen.</summary>
    public static readonly Color TapColor = new(1f, 0.36f, 0.62f, 1f);
    public static readonly Color LongColor = new(1f, 0.78f, 0.16f, 1f);
    public static readonly Color SwipeColor = new(0.22f, 0.86f, 0.98f, 1f);

    public static readonly Color SkyColor = new(0.10f, 0.09f, 0.20f, 1f);

    // Template order in the note mapping; the chart's octaves pick among them.
    private const int TapTemplate = 0;
    private const int LongTemplate = 1;
    private const int SwipeRightTemplate = 2;
    private const int SwipeLeftTemplate = 3;
    private const int SwipeUpTemplate = 4;
    private const int SwipeDownTemplate = 5;

    public static void Register(World world, AudioSystem audio, KitDemoOptions options) =>
        world.Scenes.Register(Name, (_, w) => Build(w, audio, options));

    public static KitDemoStage Build(World world, AudioSystem audio, KitDemoOptions options)
    {
        BuildCamera(world);
        var templates = BuildNoteTemplates(world);

        KitDemoStage stage;
        using (world.DeferActivation())
        {
            var rhythm = BuildRhythm(world, audio);
            var (rig, song, tracks) = (rhythm.Root, rhythm.Song, rhythm.Tracks);
            song.finishDelay = 0.5;
            song.progressAsPercentage = true;
            var combo = rig.AddComponent<ComboSystem>();
            rig.AddComponent<StatsSystem>();

            var effects = rig.AddComponent<TapEffectPool>();
            effects.poolSize = 8;
            effects.effects = BuildTapEffect(world);

            var keys = rhythm.Keys!;
            KitBackControl.Build(world);

            var ui = BuildInterface(world);
            var countDown = rig.AddComponent<CountDown>();

            var session = rig.AddComponent<KitDemoSession>();
            session.songManager = song;
            session.options = options;

            // The road of a run: song loaded -> countdown -> song plays -> notes hit -> song finished -> summary.
            session.onLoaded.AddListener(ui.HideLoading);
            session.onLoaded.AddListener(countDown.StartCountDown);
            session.onLoadFailed.AddListener(ui.ShowLoadFailed);
            countDown.onCountDown.AddListener(ui.ShowCountDown);
            countDown.onCountDownFinished.AddListener(ui.HideCountDown);
            countDown.onCountDownFinished.AddListener(song.PlaySong);
            tracks.onNoteTriggered.AddListener(session.CountHit);
            tracks.onNoteTriggered.AddListener(note => combo.AddCombo(1));
            tracks.onNoteTriggered.AddListener(note => combo.AddScore(note.score));
            combo.onComboUpdate.AddListener(ui.SetCombo);
            combo.onVisibilityChange.AddListener(ui.SetComboVisible);
            var comboUi = ui.ComboText.GetComponentInParent<ComboUI>()!;
            rig.GetComponent<StatsSystem>()!.onComboStatusUpdate.AddListener(_ => comboUi.OnComboAdd());
            combo.onVisibilityChange.AddListener(comboUi.OnVisibilityChanged);
            rig.GetComponent<StatsSystem>()!.onScoreUpdate.AddListener(ui.SetScore);
            song.onSongProgressFill.AddListener(ui.SetProgressFill);
            song.onSongProgressDisplay.AddListener(ui.SetProgressText);
            song.onSongStartPlay.AddListener(session.BeginPlay);
            song.onSongFinished.AddListener(session.Finish);

            if (options.Autoplay)
            {
                var player = rig.AddComponent<KitDemoAutoplayer>();
                player.songManager = song;
                player.keys = keys;
                song.onSongStartPlay.AddListener(player.Prepare);
            }

            stage = new KitDemoStage(song, tracks, session, countDown, ui);
        }

        // After the objects have woken: lanes gathered and the note pool built from the templates.
        stage.Song.Init(null, templates);
        return stage;
    }

    /// <summary>
    /// The rhythm rig of the kit's scenes: the clock (1 s lead-in, started by the scene), the spawner with its
    /// 5 s look-ahead, the lane keys D F J K with the arrows for swipes, and the lanes with their hit areas.
    /// </summary>
    internal static KitRhythm BuildRhythm(World world, AudioSystem audio, bool withKeys = true)
    {
        var rig = world.CreateGameObject("Rhythm");
        var song = rig.AddComponent<SongManager>();
        song.audioSource = SceneAudioSources.Create(rig, audio, "Song");
        song.playOnAwake = false;
        song.delay = 1f;

        var tracks = rig.AddComponent<TrackManager>();
        tracks.midiTracksMapping = ChartMappings.Lanes(LaneCount);
        tracks.hitOffset = 0f;
        tracks.poolLookAheadTime = 5f;
        tracks.syncMode = TrackManager.SyncMode.Track;

        KeyboardInputHandler? keys = null;
        if (withKeys)
        {
            keys = rig.AddComponent<KeyboardInputHandler>();
            keys.keyMapping.values = [.. LaneKeys];
            keys.up = KeyCode.UpArrow;
            keys.down = KeyCode.DownArrow;
            keys.left = KeyCode.LeftArrow;
            keys.right = KeyCode.RightArrow;
        }

        var lanes = world.CreateGameObject("Lanes", rig.transform);
        var built = new List<Track>(LaneCount);
        for (var i = 0; i < LaneCount; i++)
        {
            built.Add(BuildLane(world, lanes.transform, i, audio));
        }

        return new KitRhythm(rig, song, tracks, keys, built);
    }

    /// <summary>Rules from the chart's octaves (the platform kind) to the templates above.</summary>
    internal static NotePrefabMapping NoteMapping(GameObject tap, GameObject longPress, GameObject[] swipes)
    {
        var mapping = new NotePrefabMapping { ignoreName = true };
        mapping.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = tap, poolSize = 24 });
        mapping.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = longPress, poolSize = 8 });
        foreach (var swipe in swipes)
        {
            mapping.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = swipe, poolSize = 4 });
        }

        void Rule(int octave, int template) =>
            mapping.mapping.Add(new NotePrefabMapping.NoteMap { noteOctave = octave, notePrefabIndex = template });

        Rule(ChartConvention.TapOctave, TapTemplate);

        // A generated chart's notes.
        Rule(3, TapTemplate);
        Rule(ChartConvention.LongPressOctave, LongTemplate);
        Rule(ChartConvention.SwipeRightOctave, SwipeRightTemplate);
        Rule(ChartConvention.SwipeLeftOctave, SwipeLeftTemplate);
        Rule(ChartConvention.SwipeUpOctave, SwipeUpTemplate);
        Rule(ChartConvention.SwipeDownOctave, SwipeDownTemplate);
        return mapping;
    }

    internal static void BuildCamera(World world)
    {
        var cameraObject = world.CreateGameObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = SkyColor;

        // The four lanes fill the width on every screen shape: the 9:16 view's horizontal angle is kept.
        cameraObject.AddComponent<MatchWidth>().horizontalFoV = HorizontalFieldOfView;
        var position = new Vector3(0f, 7.2f, -6.6f);
        var lookAt = new Vector3(0f, 0f, 6.5f);
        cameraObject.transform.SetPositionAndRotation(position, QuaternionEx.LookRotation(lookAt - position));
    }

    private static Material Lit(string name, Color main, Color shade)
    {
        var m = new Material(name);
        m.SetColor(Material.BaseColor, main);
        m.SetColor(Material.ShadowColor, shade);
        return m;
    }

    private static Material Unlit(string name, Color color) => new(name, "Unlit") { color = color };

    private static GameObject Solid(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Note templates lie in the lane's plane: local x across the lane, local y along it (towards the
    /// future), local z down. Each carries the tag "Note" and a collider the hit areas see.
    /// </summary>
    /// <summary>The animator trigger of a note's bounce (what <see cref="Note.PlayTriggerAnim"/> sets).</summary>
    public const string BounceTrigger = "Bounce";

    /// <summary>The kill clip of a bouncing note: how long a hit note stays where it was hit.</summary>
    public const string LandedClip = "Landed";

    internal static NotePrefabMapping BuildNoteTemplates(World world, bool sprites = false, bool bounce = false)
    {
        var plate = ProceduralMeshes.RoundedBox(new Vector3(0.95f, 0.42f, 0.22f), 0.08f, 2);
        var arrow = ProceduralMeshes.Cone(0.22f, 0.3f, 3);

        GameObject NoteTemplate(string name, Color colour, Note.NoteAction action, out Note note)
        {
            var template = world.CreateTemplate(name);
            template.tag = "Note";
            if (sprites)
            {
                // Flat plates that a scene may colour (sprites take a tint); they face the camera from above.
                var sprite = template.AddComponent<SpriteRenderer>();
                sprite.size = new Vector2(0.95f, 0.42f);
                sprite.color = colour;
            }
            else if (bounce)
            {
                // The plate is a model of its own, so the bounce can squash it while the spawner places the note.
                var model = Solid(template, "Plate", plate, Unlit(name, colour), Vector3.Zero);
                var animator = template.AddComponent<Animator>();
                animator.AddParameter(BounceTrigger, AnimatorControllerParameterType.Trigger);
                animator.AddTriggerState(BounceTrigger, new AnimatorClip(BounceTrigger, 0.3f)
                    .Animate(model.transform, ClipProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.25f), new Keyframe(0.3f, 1f)))
                    .Animate(model.transform, ClipProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.25f), new Keyframe(0.3f, 1f)))
                    .Animate(model.transform, ClipProperty.ScaleZ, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 0.5f), new Keyframe(0.3f, 1f))));
            }
            else
            {
                template.AddComponent<MeshFilter>().sharedMesh = plate;
                template.AddComponent<MeshRenderer>().sharedMaterial = Unlit(name, colour);
            }

            var collider = template.AddComponent<BoxCollider>();
            collider.size = new Vector3(0.95f, 0.42f, 0.4f);
            note = template.AddComponent<Note>();
            note.anim = template.GetComponent<Animator>();
            if (bounce)
            {
                // A hit note stays where it was hit for a moment before it goes back to the pool, so whatever
                // lands on it at that moment still finds it there.
                note.killAnim = new AnimationClip(LandedClip, 0.3f);
                template.AddComponent<CatCup.Engine.Rendering.Animation>().AddClip(note.killAnim);
            }

            note.action = action;
            note.score = 10;
            note.m_collider = collider;
            return template;
        }

        var tap = NoteTemplate("Tap Note", TapColor, Note.NoteAction.Tap, out _);

        var longPress = NoteTemplate("Long Note", LongColor, Note.NoteAction.LongPress, out var longNote);
        longNote.score = 20;

        // The body that the hit line judges: a collider (shorter than the note by a little, so it has left the
        // line when the note ends) and its detector. Its sprite is sized twice the length about the head, so it
        // stays undrawn; the stretched body below shows the note from its head to its end.
        var body = longPress.CreateChild("Body");
        var bodySprite = body.AddComponent<SpriteRenderer>();
        bodySprite.size = new Vector2(0.7f, 0f);
        bodySprite.enabled = false;
        var bodyCollider = body.AddComponent<BoxCollider>();
        bodyCollider.size = new Vector3(0.7f, 0f, 0.4f);
        var detector = body.AddComponent<LongNoteDetecter>();
        longNote.applyNoteLenghtTarget = bodySprite;
        longNote.noteLengthSizeOffset = 0.6f;

        // The shown body stretches along its local z by a quarter of the length; turned so z runs along the lane.
        var stretch = longPress.CreateChild("Body3D");
        stretch.transform.localRotation = QuaternionEx.Euler(-90f, 0f, 0f);
        longNote.applyNoteLenghtTarget3D = stretch.transform;
        if (sprites)
        {
            // A flat bar 4 long from the head, turned back into the note's plane and drawn under the head's plate.
            var picture = stretch.CreateChild("Body Picture");
            picture.transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
            picture.transform.localPosition = new Vector3(0f, 0f, 2f);
            var bar = picture.AddComponent<SpriteRenderer>();
            bar.size = new Vector2(0.6f, 4f);
            bar.color = LongColor;
            var tint = picture.AddComponent<HeldBodyTint>();
            detector.OnNoteTouchDown.AddListener(tint.Dim);
            detector.OnNoteTouchUp.AddListener(tint.Restore);
            return NoteMapping(tap, longPress, SwipeTemplates());
        }

        Solid(stretch, "Bar", ProceduralMeshes.Box(0.5f, 0.12f, 4f), Unlit("Long Body", LongColor * new Color(0.85f, 0.85f, 0.85f, 1f)), new Vector3(0f, 0f, 2f));
        var end = longPress.CreateChild("End");
        Solid(end, "Cap", ProceduralMeshes.RoundedBox(new Vector3(0.8f, 0.2f, 0.18f), 0.06f, 2), Unlit("Long End", LongColor), Vector3.Zero);
        longNote.noteLenghtTargetPosition = end.transform;

        GameObject Swipe(string name, Note.SwipeDirection direction, float arrowAngle)
        {
            var template = NoteTemplate(name, SwipeColor, Note.NoteAction.Swipe, out var note);
            note.swipeDirection = direction;
            note.score = 15;
            var mark = Solid(template, "Swipe Indicator", arrow, Unlit("Swipe Arrow", Color.white), new Vector3(0f, 0f, -0.16f));

            // The cone points along its local y; turned in the lane's plane towards the swipe's direction.
            mark.transform.localRotation = QuaternionEx.Euler(0f, 0f, arrowAngle);
            return template;
        }

        GameObject[] SwipeTemplates() =>
        [
            Swipe("Swipe Right", Note.SwipeDirection.Right, -90f),
            Swipe("Swipe Left", Note.SwipeDirection.Left, 90f),
            Swipe("Swipe Up", Note.SwipeDirection.Up, 0f),
            Swipe("Swipe Down", Note.SwipeDirection.Down, 180f),
        ];

        return NoteMapping(tap, longPress, SwipeTemplates());
    }

    internal static GameObject BuildTapEffect(World world)
    {
        var template = world.CreateTemplate("Tap Effect");
        var burst = template.AddComponent<ParticleSystem>();
        burst.playOnAwake = false;
        burst.loop = false;
        burst.duration = 0.25f;
        burst.rateOverTime = 0f;
        burst.bursts = [new ParticleBurst(0f, 18)];
        burst.stopAction = ParticleSystemStopAction.Callback;
        burst.simulationSpace = ParticleSystemSimulationSpace.World;
        burst.shape = ParticleSystemShapeType.Sphere;
        burst.shapeRadius = 0.3f;
        burst.startLifetime = new MinMaxFloat(0.3f, 0.5f);
        burst.startSpeed = new MinMaxFloat(2f, 3.5f);
        burst.startSize = new MinMaxFloat(0.12f, 0.24f);
        burst.startColor = new MinMaxColor(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.6f, 0.85f));
        burst.gravityModifier = 0.4f;
        burst.maxParticles = 64;
        template.AddComponent<NoteEffect>();
        return template;
    }

    /// <summary>
    /// One lane: turned so its local y runs away from the camera along the world's z; a floor strip, the
    /// hit line (tagged "LineArea", its own body so notes crossing it reach only the long-note detectors),
    /// the hit area around the line, and the boundary behind the line that retires missed notes.
    /// </summary>
    private static Track BuildLane(World world, Transform parent, int index, AudioSystem audio)
    {
        var x = (index - ((LaneCount - 1) * 0.5f)) * LaneSpacing;
        var lane = world.CreateGameObject($"Lane {index}", parent);
        lane.transform.SetPositionAndRotation(new Vector3(x, 0f, 0f), QuaternionEx.Euler(90f, 0f, 0f));
        lane.AddComponent<AudioSourceComponent>().source = SceneAudioSources.Create(lane, audio, $"Lane {index} hits");

        var floorShade = index % 2 == 0 ? new Color(0.22f, 0.20f, 0.38f) : new Color(0.26f, 0.24f, 0.44f);
        Solid(lane, "Floor", ProceduralMeshes.Box(LaneSpacing * 0.94f, 44f, 0.1f), Lit("Lane Floor", floorShade, floorShade * 0.6f), new Vector3(0f, 20f, 0.2f));

        var line = Solid(lane, "Line", ProceduralMeshes.Box(LaneSpacing * 0.98f, 0.14f, 0.06f), Unlit("Hit Line", new Color(0.95f, 0.95f, 1f)), new Vector3(0f, 0f, -0.14f));
        line.tag = "LineArea";
        var lineCollider = line.AddComponent<BoxCollider>();
        lineCollider.isTrigger = true;
        lineCollider.size = new Vector3(1f, 0.14f, 0.6f);
        line.AddComponent<Rigidbody>().isKinematic = true;

        var area = lane.CreateChild("Note Area");
        var areaCollider = area.AddComponent<BoxCollider>();
        areaCollider.isTrigger = true;
        areaCollider.size = new Vector3(1f, 2.2f, 1f);
        area.AddComponent<Rigidbody>().isKinematic = true;
        area.AddComponent<NoteArea>();

        var boundary = lane.CreateChild("Boundary");
        var boundaryCollider = boundary.AddComponent<BoxCollider>();
        boundaryCollider.isTrigger = true;
        boundaryCollider.center = new Vector3(0f, 23f, 0f);
        boundaryCollider.size = new Vector3(1f, 50f, 1f);
        boundary.AddComponent<Rigidbody>().isKinematic = true;
        boundary.AddComponent<TargetBoundary>();

        var track = lane.AddComponent<Track>();
        track.lineArea = line.transform;
        return track;
    }

    public const string ComboPopTrigger = "Pop";
    public const string ComboVisibleBool = "Visible";

    /// <summary>
    /// The combo display: its text pops on every combo increase (a trigger) and the animator knows whether it
    /// is shown (a bool), both set by <see cref="ComboUI"/> from the combo events.
    /// </summary>
    private static RectTransform BuildComboDisplay(RectTransform root)
    {
        var display = KitUi.Area(root, "Combo", new Vector2(0.1f, 0.80f), new Vector2(0.9f, 0.87f));
        var pop = display.CreateUiChild("Pop", stretch: true);
        var animator = display.gameObject.AddComponent<Animator>();
        animator.AddParameter(ComboPopTrigger, AnimatorControllerParameterType.Trigger);
        animator.AddParameter(ComboVisibleBool, AnimatorControllerParameterType.Bool);
        var grow = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.08f, 1.35f), new Keyframe(0.25f, 1f));
        animator.AddTriggerState(ComboPopTrigger, new AnimatorClip(ComboPopTrigger, 0.25f)
            .Animate(pop.transform, ClipProperty.ScaleX, grow)
            .Animate(pop.transform, ClipProperty.ScaleY, grow));
        display.gameObject.AddComponent<ComboUI>().animatorParams = [ComboPopTrigger, ComboVisibleBool];
        return pop;
    }

    private static KitDemoInterface BuildInterface(World world)
    {
        var canvas = world.CreateCanvas("Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvas.rectTransform;

        var bar = root.CreateUiChild("Progress");
        bar.anchorMin = new Vector2(0.05f, 0.955f);
        bar.anchorMax = new Vector2(0.95f, 0.97f);
        bar.sizeDelta = Vector2.Zero;
        bar.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.18f);
        var fill = bar.CreateUiChild("Fill", stretch: true).gameObject.AddComponent<Image>();
        fill.color = new Color(0.55f, 0.95f, 0.75f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;

        var ui = new KitDemoInterface
        {
            ProgressFill = fill,
            ProgressText = KitUi.Label(root, "Progress Text", "0%", 44, new Vector2(0.70f, 0.90f), new Vector2(0.95f, 0.95f), TextAnchor.MiddleRight),
            ScoreText = KitUi.Label(root, "Score", "0", 64, new Vector2(0.05f, 0.89f), new Vector2(0.5f, 0.95f), TextAnchor.MiddleLeft),
            ComboText = KitUi.Label(BuildComboDisplay(root), "Text", "", 72, Vector2.Zero, Vector2.One, TextAnchor.MiddleCenter),
            CountDownText = KitUi.Label(root, "Count Down", "", 200, new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.65f), TextAnchor.MiddleCenter),
            LoadingText = KitUi.Label(root, "Loading", LoadingText, 80, new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.6f), TextAnchor.MiddleCenter),
            KeysText = KitUi.Label(root, "Keys", "D   F   J   K      arrows: swipe", 40, new Vector2(0.05f, 0.02f), new Vector2(0.95f, 0.06f), TextAnchor.MiddleCenter),
        };
        ui.ComboText.color = LongColor;
        ui.ComboText.gameObject.SetActive(false);
        ui.CountDownText.gameObject.SetActive(false);
        return ui;
    }
}
