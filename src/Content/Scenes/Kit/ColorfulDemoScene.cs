using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Animation;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// The kit's quick-start "Colorful" demo: the play-along lanes (D F J K, arrows for swipes) with notes that
/// take a random colour each as they spawn, hits counted per colour at the top, tap effects on every hit and a
/// sustained effect on the line while a long note is held. The intro banner is shown and hidden by the
/// animation events of its clip.
/// </summary>
public static class ColorfulDemoScene
{
    public const string BannerText = "Hit the notes: each colour keeps its own count";
    public const string IntroClip = "Intro";
    public const string ShowBannerEvent = "ShowBanner";
    public const string HideBannerEvent = "HideBanner";

    /// <summary>The colours and their names, in the order of the counters.</summary>
    public static readonly (string Name, Color Color)[] Colors =
    [
        ("Red", new Color(1f, 0.27f, 0.33f, 1f)),
        ("Yellow", new Color(1f, 0.84f, 0.2f, 1f)),
        ("Green", new Color(0.3f, 0.9f, 0.45f, 1f)),
        ("Blue", new Color(0.3f, 0.6f, 1f, 1f)),
    ];

    /// <summary>Lane <paramref name="lane"/>'s touch pad, as fractions of the screen.</summary>
    public static (Vector2 Min, Vector2 Max) PadRect(int lane)
    {
        var width = 0.94f / KitDemoScene.LaneCount;
        var left = 0.03f + (lane * width);
        return (new Vector2(left + 0.005f, 0.07f), new Vector2(left + width - 0.005f, 0.15f));
    }

    public static ColorfulDemoStage Build(World world, AudioSystem audio, KitSongs songs, bool autoplay)
    {
        KitDemoScene.BuildCamera(world);
        var templates = KitDemoScene.BuildNoteTemplates(world, sprites: true);
        ColorfulDemoStage stage;
        using (world.DeferActivation())
        {
            KitBackControl.Build(world);
            var rhythm = KitDemoScene.BuildRhythm(world, audio);
            var (song, tracks) = (rhythm.Song, rhythm.Tracks);
            var effects = rhythm.Root.AddComponent<TapEffectPool>();
            effects.poolSize = 8;
            effects.effects = KitDemoScene.BuildTapEffect(world);
            foreach (var lane in rhythm.Lanes)
            {
                lane.GetComponentInChildren<NoteArea>(includeInactive: true)!.sustainEffect = BuildSustainEffect(lane);
            }

            var canvas = KitUi.Canvas(world, "Canvas");
            var ui = KitUi.Content(canvas);
            KitUi.Label(ui, "Title", "Colorful Demo", 56, new Vector2(0.27f, 0.945f), new Vector2(0.98f, 0.985f), TextAnchor.MiddleRight);
            var title = KitUi.Label(ui, "Song", string.Empty, 40, new Vector2(0.27f, 0.905f), new Vector2(0.98f, 0.945f), TextAnchor.MiddleRight);
            var loading = KitUi.Label(ui, "Loading", KitSongsGate.LoadingText, 80, new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.6f));
            KitUi.Label(ui, "Keys", "D   F   J   K      arrows: swipe", 40, new Vector2(0.05f, 0.02f), new Vector2(0.95f, 0.06f));

            var colourful = rhythm.Root.AddComponent<ColorfulNotesHandler>();
            colourful.Construct(new GlobalRandom());
            var counters = KitUi.Panel(ui, "Counters", new Vector2(0.03f, 0.825f), new Vector2(0.97f, 0.895f), KitUi.PanelColor).rectTransform;
            for (var i = 0; i < Colors.Length; i++)
            {
                var (name, color) = Colors[i];
                var display = KitUi.Area(counters, name, new Vector2(i / (float)Colors.Length, 0f), new Vector2((i + 1) / (float)Colors.Length, 1f));
                KitUi.Panel(display, "Swatch", new Vector2(0.1f, 0.25f), new Vector2(0.35f, 0.75f), Color.white);
                KitUi.Label(display, "Count", "-", 56, new Vector2(0.4f, 0f), new Vector2(0.95f, 1f), TextAnchor.MiddleLeft);
                colourful.randomColors.Add(new ColorfulNotesHandler.ColorEntry { name = name, color = color, uiDisplay = display.gameObject });
            }

            // The banner's clip shows it at once and hides it three seconds later, through its animation events.
            var bannerPanel = KitUi.Panel(ui, "Banner", new Vector2(0.05f, 0.69f), new Vector2(0.95f, 0.81f), KitUi.PanelColor);
            bannerPanel.gameObject.AddComponent<CanvasGroup>();
            KitUi.Label(bannerPanel.rectTransform, "Text", BannerText, 44, new Vector2(0.04f, 0f), new Vector2(0.96f, 1f));
            var banner = bannerPanel.gameObject.AddComponent<View>();
            banner.resetPosition = false;
            banner.transitionTime = 0.4f;
            var animation = bannerPanel.gameObject.AddComponent<CatCup.Engine.Rendering.Animation>();
            var intro = new AnimationClip(IntroClip, 3.5f);
            intro.AddEvent(new AnimationEvent(0f, AnimationEventsHandler.TriggerFunction, ShowBannerEvent));
            intro.AddEvent(new AnimationEvent(3f, AnimationEventsHandler.TriggerFunction, HideBannerEvent));
            animation.AddClip(intro);
            var events = bannerPanel.gameObject.AddComponent<AnimationEventsHandler>();
            events.events.values.Add(Event(ShowBannerEvent, banner.Show));
            events.events.values.Add(Event(HideBannerEvent, banner.Hide));

            var countDown = rhythm.Root.AddComponent<CountDown>();
            KitUi.CountDownLabel(ui, countDown);

            // Touch pads under the lanes: a finger going down on one starts an input on its lane; the touch
            // handler follows that finger while it holds a long note.
            rhythm.Root.AddComponent<TouchInputHandler>();
            for (var i = 0; i < rhythm.Lanes.Count; i++)
            {
                var (min, max) = PadRect(i);
                var pad = KitUi.Panel(ui, $"Pad {i}", min, max, new Color(1f, 1f, 1f, 0.14f));
                KitUi.Label(pad.rectTransform, "Key", KitDemoScene.LaneKeys[i].ToUpperInvariant(), 48, Vector2.Zero, Vector2.One).color = new Color(1f, 1f, 1f, 0.6f);
                var area = pad.gameObject.AddComponent<TrackTriggerArea>();
                area.OnNoteTrigger.AddListener(rhythm.Lanes[i].GetComponentInChildren<NoteArea>(includeInactive: true)!.TriggerNote);
                pad.gameObject.AddComponent<UIEventTrackTrigger>().triggerArea = area;
            }

            // The kit's slot for a platform's newer input system, as it ships: off here, where keys, touches
            // and the pads above are the input (switched on, it would stand in for the key handler).
            var inputSystem = world.CreateGameObject("Input System");
            inputSystem.AddComponent<InputSystemHandler>();
            inputSystem.AddComponent<InputSystemTouchHandler>();
            inputSystem.SetActive(false);

            // The road of a run: songs loaded -> intro clip and countdown -> song plays -> each spawned note takes
            // a colour -> each hit counts for its colour.
            var gate = rhythm.Root.AddComponent<KitSongsGate>();
            gate.loading = songs.Loading;
            gate.label = loading;
            gate.build = loaded =>
            {
                var played = loaded[Math.Min(2, loaded.Count - 1)];
                tracks.beatSize = KitDemoScene.NoteSpeed * 60f / played.bpm;
                song.SetDefaultSong(played);
                title.text = played.name;
                animation.Play(IntroClip);
                countDown.StartCountDown();
            };
            countDown.onCountDownFinished.AddListener(song.PlaySong);
            tracks.onNoteInit.AddListener(colourful.OnNoteInit);
            tracks.onNoteTriggered.AddListener(colourful.OnNoteTriggered);

            if (autoplay)
            {
                var player = rhythm.Root.AddComponent<KitDemoAutoplayer>();
                player.songManager = song;
                player.keys = rhythm.Keys;
                song.onSongStartPlay.AddListener(player.Prepare);
            }

            stage = new ColorfulDemoStage(song, tracks, colourful, banner, events, gate);
        }

        stage.Song.Init(null, templates);
        return stage;
    }

    private static AnimationEventsHandler.EventEntry Event(string name, Action action)
    {
        var entry = new AnimationEventsHandler.EventEntry { name = name };
        entry.triggerEvent.AddListener(action);
        return entry;
    }

    /// <summary>A glow of sparks rising from the lane's hit line, played while a long note is held there.</summary>
    private static NoteEffect BuildSustainEffect(Track lane)
    {
        var go = lane.gameObject.CreateChild("Sustain");
        go.transform.localPosition = new Vector3(0f, 0f, -0.2f);
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.loop = true;
        sparks.duration = 1f;
        sparks.rateOverTime = 40f;
        sparks.stopAction = ParticleSystemStopAction.Callback;
        sparks.simulationSpace = ParticleSystemSimulationSpace.World;
        sparks.shape = ParticleSystemShapeType.Sphere;
        sparks.shapeRadius = 0.25f;
        sparks.startLifetime = new MinMaxFloat(0.25f, 0.45f);
        sparks.startSpeed = new MinMaxFloat(1f, 2f);
        sparks.startSize = new MinMaxFloat(0.1f, 0.2f);
        sparks.startColor = new MinMaxColor(new Color(1f, 0.9f, 0.5f), new Color(1f, 1f, 1f));
        sparks.gravityModifier = -0.3f;
        sparks.maxParticles = 64;
        return go.AddComponent<NoteEffect>();
    }
}
