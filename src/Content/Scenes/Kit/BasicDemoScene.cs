using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;
using Tunewick;
using Tunewick.QuickStart.Basic.Scenes;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// The kit's quick-start "Basic" demo: notes travel down four lanes and the demo ball hops from note to note,
/// landing on each as it reaches the hit line; a test ball bobs beside the lanes with the song's progress. An
/// intro view, the countdown and a view at the song's end with "Play again" frame the run.
/// </summary>
public static class BasicDemoScene
{
    public const string IntroText = "The ball hops from note to note in time with the song";
    public const string FinishedText = "Song finished";
    public const string PlayAgainText = "Play again";

    public const string BallTag = "Ball";

    /// <summary>Height of a lane's pad around the ground: the resting ball reaches into it, a ball a frame before landing not.</summary>
    public const float PadHeight = 0.4f;

    /// <summary>Slower than the play-along lanes, so each hop stays low.</summary>
    public const float NoteSpeed = 4f;

    public static readonly Color BallColor = new(1f, 0.55f, 0.2f, 1f);
    public static readonly Color TestBallColor = new(0.55f, 0.95f, 0.75f, 1f);

    public static readonly Vector2 FinishedMin = new(0.15f, 0.38f);
    public static readonly Vector2 FinishedMax = new(0.85f, 0.62f);

    // In the finished view.
    public static readonly Vector2 PlayAgainMin = new(0.1f, 0.08f);
    public static readonly Vector2 PlayAgainMax = new(0.9f, 0.37f);

    public static BasicDemoStage Build(World world, AudioSystem audio, KitSongs songs)
    {
        KitDemoScene.BuildCamera(world);
        var templates = KitDemoScene.BuildNoteTemplates(world, bounce: true);
        BasicDemoStage stage;
        using (world.DeferActivation())
        {
            KitBackControl.Build(world);
            var rhythm = KitDemoScene.BuildRhythm(world, audio, withKeys: false);
            var song = rhythm.Song;
            rhythm.Tracks.poolLookAheadTime = 3f;

            // The ball waits on the first lane's hit line; its root follows the lane of the note it hops to.
            var root = world.CreateGameObject("Demo Ball");
            root.transform.position = new Vector3(rhythm.Lanes[0].transform.position.X, 0.35f, 0f);
            var ball = Sphere(root, "Ball", 0.3f, BallColor);

            // Every hop ends on the root; the ball starts there too.
            ball.AddComponent<ResetPosition>();
            ball.tag = BallTag;
            ball.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            ball.AddComponent<Rigidbody>().isKinematic = true;
            var demoBall = root.AddComponent<BasicDemoBall>();
            demoBall.songManager = song;
            demoBall.ball = ball.transform;

            // The ball plays the lanes: where it comes down on a hit line it presses that lane (a trigger volume
            // per lane, just low enough that only a landing reaches it), and the hit areas judge the press.
            var presses = rhythm.Root.AddComponent<TriggerInputHandler>();
            var pads = world.CreateGameObject("Lane Pads");
            foreach (var lane in rhythm.Lanes)
            {
                var pad = world.CreateGameObject($"Pad {lane.name}", pads.transform);
                pad.transform.position = new Vector3(lane.transform.position.X, 0f, 0f);
                var volume = pad.AddComponent<BoxCollider>();
                volume.isTrigger = true;
                volume.size = new Vector3(KitDemoScene.LaneSpacing * 0.9f, PadHeight, 0.6f);
                var state = pad.AddComponent<TriggerState>();
                state.colliderTag = BallTag;
                presses.keyMapping.values.Add(state);

                // Ahead of the line: a note leaving this zone is about to be landed on, and bounces.
                var zone = lane.gameObject.CreateChild("Landing Zone");
                var zoneVolume = zone.AddComponent<BoxCollider>();
                zoneVolume.isTrigger = true;
                zoneVolume.center = new Vector3(0f, 3.9f, 0f);
                zoneVolume.size = new Vector3(1f, 4.2f, 1f);
                zone.AddComponent<Rigidbody>().isKinematic = true;
                zone.AddComponent<LandingZone>();
            }

            var effects = rhythm.Root.AddComponent<TapEffectPool>();
            effects.poolSize = 8;
            effects.effects = KitDemoScene.BuildTapEffect(world);

            var testBallRoot = world.CreateGameObject("Test Ball");
            testBallRoot.transform.position = new Vector3(-3f, 0f, 6f);
            var testBall = testBallRoot.AddComponent<TestBall>();
            testBall._ball = Sphere(testBallRoot, "Bob", 0.35f, TestBallColor).transform;
            testBall._stranght = 1.2f;
            testBall._speed = 1f;
            testBall._k = MathF.Tau * 24f;
            testBall.SongManager = song;

            var canvas = KitUi.Canvas(world, "Canvas");
            var ui = KitUi.Content(canvas);
            KitUi.Label(ui, "Title", "Basic Demo", 56, new Vector2(0.27f, 0.945f), new Vector2(0.98f, 0.985f), TextAnchor.MiddleRight);
            var title = KitUi.Label(ui, "Song", string.Empty, 40, new Vector2(0.27f, 0.905f), new Vector2(0.98f, 0.945f), TextAnchor.MiddleRight);
            var loading = KitUi.Label(ui, "Loading", KitSongsGate.LoadingText, 80, new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.6f));

            var intro = MakeView(ui, "Intro", new Vector2(0.05f, 0.80f), new Vector2(0.95f, 0.92f), hideOnStart: false);
            KitUi.Label(intro.GetComponent<RectTransform>()!, "Text", IntroText, 44, new Vector2(0.04f, 0f), new Vector2(0.96f, 1f));

            var finished = MakeView(ui, "Finished", FinishedMin, FinishedMax, hideOnStart: true);
            var finishedRect = finished.GetComponent<RectTransform>()!;
            KitUi.Label(finishedRect, "Text", FinishedText, 64, new Vector2(0f, 0.55f), new Vector2(1f, 0.95f));
            var playAgain = KitUi.Button(finishedRect, "Play Again", PlayAgainText, PlayAgainMin, PlayAgainMax);

            var countDown = rhythm.Root.AddComponent<CountDown>();
            KitUi.CountDownLabel(ui, countDown);

            // The road of a run: songs loaded -> countdown -> intro fades, song plays, the ball hops -> song
            // finished -> "Play again" -> countdown again.
            var gate = rhythm.Root.AddComponent<KitSongsGate>();
            gate.loading = songs.Loading;
            gate.label = loading;
            gate.build = loaded =>
            {
                var first = loaded[0];
                rhythm.Tracks.beatSize = NoteSpeed * 60f / first.bpm;
                song.SetDefaultSong(first);
                title.text = first.name;
                countDown.StartCountDown();
            };
            countDown.onCountDownFinished.AddListener(intro.Hide);
            countDown.onCountDownFinished.AddListener(demoBall.Begin);
            countDown.onCountDownFinished.AddListener(song.PlaySong);
            song.onSongFinished.AddListener(finished.Show);
            playAgain.onClick.AddListener(finished.Hide);
            playAgain.onClick.AddListener(countDown.StartCountDown);

            stage = new BasicDemoStage(song, rhythm.Tracks, demoBall, testBall, countDown, intro, finished, playAgain, gate);
        }

        stage.Song.Init(null, templates);
        return stage;
    }

    private static View MakeView(RectTransform parent, string name, Vector2 min, Vector2 max, bool hideOnStart)
    {
        var panel = KitUi.Panel(parent, name, min, max, KitUi.PanelColor);
        panel.gameObject.AddComponent<CanvasGroup>();
        var view = panel.gameObject.AddComponent<View>();
        view.hideOnStart = hideOnStart;
        view.resetPosition = false;
        view.transitionTime = 0.4f;
        return view;
    }

    private static GameObject Sphere(GameObject parent, string name, float radius, Color color)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.Sphere(radius);
        var material = new Material(name);
        material.SetColor(Material.BaseColor, color);
        material.SetColor(Material.ShadowColor, color * 0.55f);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
