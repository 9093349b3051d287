using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.IO;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// The kit's note recorder: the play-along lanes, whose hit areas hand every finished press (a key of
/// D F J K, or a click on a lane; held for a long note, with an arrow held for a swipe) to the recorder while
/// it records. A tab bar switches between the recorder's controls, the recording targets, the saved takes and
/// the kit's song list; saving writes the take below the data folder and lists it, a click on a take
/// previews it. The first target starts playing as soon as the songs are ready.
/// </summary>
public static class NoteRecorderScene
{
    public const string Title = "Note Recorder";
    public const string HintText = "Play along: D F J K or click a lane · hold: long note · hold an arrow too: swipe";
    /// <summary>The recorded input's label, in a colour no note has.</summary>
    public static readonly Color StatusColor = new(0.55f, 1f, 0.8f, 1f);
    public static readonly Vector2 StatusMin = new(0.05f, 0.46f);
    public static readonly Vector2 StatusMax = new(0.95f, 0.53f);

    public static readonly string[] TabTexts = ["Record", "Targets", "Takes", "Songs"];
    public static readonly string[] ModeTexts = ["Recording", "Preview", "Normal"];

    public const int RecordTab = 0;
    public const int TargetsTab = 1;
    public const int TakesTab = 2;
    public const int SongsTab = 3;

    /// <summary>List rows in canvas units (1080 x 1920).</summary>
    public const float RowHeight = 110f;
    public const float RowSpacing = 10f;
    private const float ColumnPadding = 12f;

    public static readonly Vector2 TabBarMin = new(0.02f, 0.89f);
    public static readonly Vector2 TabBarMax = new(0.98f, 0.935f);
    public static readonly Vector2 PanelMin = new(0.02f, 0.62f);
    public static readonly Vector2 PanelMax = new(0.98f, 0.88f);

    // In the record panel.
    public static readonly Vector2 ModeMin = new(0.03f, 0.76f);
    public static readonly Vector2 ModeMax = new(0.40f, 0.95f);
    public static readonly Vector2 SaveMin = new(0.03f, 0.50f);
    public static readonly Vector2 SaveMax = new(0.32f, 0.70f);
    public static readonly Vector2 RestartMin = new(0.355f, 0.50f);
    public static readonly Vector2 RestartMax = new(0.645f, 0.70f);
    public static readonly Vector2 StopMin = new(0.68f, 0.50f);
    public static readonly Vector2 StopMax = new(0.97f, 0.70f);

    public static Vector2 TabCentre(int tab, int width, int height)
    {
        var (min, max) = TabRect(tab);
        return KitUi.OnScreen(KitUi.Centre(TabBarMin, TabBarMax, min, max), width, height);
    }

    /// <summary>A control of the record panel, by its anchors in the panel.</summary>
    public static Vector2 PanelCentre(Vector2 min, Vector2 max, int width, int height) =>
        KitUi.OnScreen(KitUi.Centre(PanelMin, PanelMax, min, max), width, height);

    /// <summary>The centre of row <paramref name="row"/> (from 0, top first) of an open list, on a 9:16 screen.</summary>
    public static Vector2 RowCentre(int row, int width, int height)
    {
        var fromTop = ColumnPadding + (row * (RowHeight + RowSpacing)) + (RowHeight * 0.5f);
        return KitUi.OnScreen(new Vector2((PanelMin.X + PanelMax.X) * 0.5f, PanelMax.Y - (fromTop / 1920f)), width, height);
    }

    /// <summary>A point on lane <paramref name="lane"/> just beyond its hit line, in pixels of a screen of that size.</summary>
    public static Vector2 LaneCentre(int lane, int width, int height)
    {
        var world = new World();
        world.Screen.SetResolution(width, height);
        KitDemoScene.BuildCamera(world);
        return LaneCentre(world, lane);
    }

    /// <summary>A point on lane <paramref name="lane"/> just beyond its hit line, in screen pixels.</summary>
    public static Vector2 LaneCentre(World world, int lane)
    {
        var x = (lane - ((KitDemoScene.LaneCount - 1) * 0.5f)) * KitDemoScene.LaneSpacing;
        var point = world.MainCamera!.WorldToScreenPoint(new Vector3(x, 1f, 1.5f));
        return new Vector2(point.X, point.Y);
    }

    public static NoteRecorderStage Build(World world, AudioSystem audio, KitSongs songs, IFileSystem files, AppPaths paths)
    {
        KitDemoScene.BuildCamera(world);
        var templates = KitDemoScene.BuildNoteTemplates(world);
        var stage = new NoteRecorderStage();
        using (world.DeferActivation())
        {
            KitBackControl.Build(world);
            var rhythm = KitDemoScene.BuildRhythm(world, audio);
            var song = rhythm.Song;
            rhythm.Root.AddComponent<TouchInputHandler>();
            foreach (var lane in rhythm.Lanes)
            {
                BuildTouchTarget(lane);
            }

            var canvas = KitUi.Canvas(world, "Canvas");
            var ui = KitUi.Content(canvas);
            KitUi.Label(ui, "Title", Title, 56, new Vector2(0.27f, 0.945f), new Vector2(0.98f, 0.985f), TextAnchor.MiddleRight);
            var loading = KitUi.Label(ui, "Loading", KitSongsGate.LoadingText, 80, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.4f));
            var countdown = KitUi.Label(ui, "Count Down", string.Empty, 160, new Vector2(0.1f, 0.28f), new Vector2(0.9f, 0.43f));
            var status = KitUi.Label(ui, "Recorded Input", string.Empty, 56, StatusMin, StatusMax);
            status.color = StatusColor;

            // The tab bar and its panels: the recorder's controls, the targets, the takes, the song list.
            var bar = KitUi.Area(ui, "Tab Bar", TabBarMin, TabBarMax);
            var panels = KitUi.Area(ui, "Panels", PanelMin, PanelMax);
            var toolbar = canvas.gameObject.AddComponent<SimpleToolbarHelper>();
            toolbar.defaultTab = RecordTab;
            var columns = new RectTransform[TabTexts.Length];
            for (var i = 0; i < TabTexts.Length; i++)
            {
                var (min, max) = TabRect(i);
                var button = KitUi.Button(bar, TabTexts[i], TabTexts[i], min, max, 42);
                var panel = KitUi.Panel(panels, TabTexts[i] + " Panel", Vector2.Zero, Vector2.One, KitUi.PanelColor);
                columns[i] = i == RecordTab ? panel.rectTransform : KitUi.Column(panel.rectTransform, "Rows", RowSpacing);
                toolbar.tabs.values.Add(new SimpleToolbarHelper.Tab
                {
                    button = button,
                    label = button.GetComponentInChildren<Text>(includeInactive: true),
                    controlTarget = panel.gameObject,
                });
            }

            var record = columns[RecordTab];
            var mode = BuildDropdown(record);
            var modeStatus = KitUi.Label(record, "Mode Status", string.Empty, 40, new Vector2(0.42f, 0.76f), new Vector2(0.97f, 0.95f), TextAnchor.MiddleLeft);
            var save = KitUi.Button(record, "Save", "Save", SaveMin, SaveMax);
            var restart = KitUi.Button(record, "Restart", "Restart", RestartMin, RestartMax);
            var stop = KitUi.Button(record, "Stop", "Stop", StopMin, StopMax);
            KitUi.Label(record, "Hint", HintText, 32, new Vector2(0.03f, 0.08f), new Vector2(0.97f, 0.40f));

            var gate = rhythm.Root.AddComponent<KitSongsGate>();
            gate.loading = songs.Loading;
            gate.label = loading;
            stage.Song = song;
            stage.Lanes = rhythm.Lanes;
            stage.Toolbar = toolbar;
            stage.Gate = gate;

            // Built once the songs are here, so the lists start with their songs as authored.
            gate.build = loaded =>
            {
                // The clock's own song, which the Normal mode plays.
                song.SetDefaultSong(loaded[0]);
                var recorder = world.CreateGameObject("Note Recorder").AddComponent<NoteRecorder>();
                recorder.targetSongManager = song;
                recorder.defaultRecordingTarget = loaded[0];
                recorder.countdownTextUI = countdown;
                recorder.statusTextUI = status;
                recorder.recordingModeStatusUI = modeStatus;
                recorder.recordingModeUI = mode;
                recorder.saveButtonUI = save;
                recorder.restartButtonUI = restart;
                recorder.stopButtonUI = stop;

                var targets = world.CreateGameObject("Recording Targets").AddComponent<NoteRecorderTargetList>();
                targets.container = columns[TargetsTab].transform;
                targets.toolbarHelper = toolbar;
                targets.itemPrefab = KitUi.RowTemplate(world, "Target", RowHeight, KitUi.RowColor, withButton: true);
                targets.recordingTargets.values.AddRange(loaded);

                var storage = world.CreateGameObject("Recording Storage").AddComponent<NoteRecorderStorage>();
                storage.container = columns[TakesTab].transform;
                storage.toolbarHelper = toolbar;
                storage.headerPrefab = KitUi.RowTemplate(world, "Song", RowHeight, KitUi.HeaderColor, withButton: false);
                storage.itemPrefab = KitUi.RowTemplate(world, "Take", RowHeight, KitUi.RowColor, withButton: true);
                storage.Construct(files, paths);

                var list = world.CreateGameObject("Song List").AddComponent<SongListHandler>();
                list.container = columns[SongsTab].transform;
                list.itemPrefab = SongRowTemplate(world);
                list.songItems.values.AddRange(loaded);

                // Saving writes the take; a song picked in the kit's list becomes the target, like a target row.
                recorder.onSaveRecord.AddListener(storage.SaveNewRecord);
                list.onItemSelect.AddListener(picked =>
                {
                    recorder.SetRecordingTarget(picked);
                    toolbar.OpenAt(RecordTab);
                });
                // The notes move at one speed whatever the tempo of the song that plays.
                song.onSongStartPlay.AddListener(() => rhythm.Tracks.beatSize = KitDemoScene.NoteSpeed * 60f / Math.Max(1, song.currentSongItem?.bpm ?? 120));
                song.onSongStartPlay.AddListener(() => Log.Info(
                    $"{Title}: playing \"{song.currentSongItem?.name}\" in {recorder.mode} mode, {song.currnetNotes?.Count ?? 0} notes"));

                // What starts the first song: the scene, once everything above has started.
                world.CreateGameObject("First Start").AddComponent<PlayOnFirstFrame>().song = song;

                stage.Recorder = recorder;
                stage.Targets = targets;
                stage.Storage = storage;
                stage.SongList = list;
            };
        }

        stage.Song.Init(null, templates);
        return stage;
    }

    private static (Vector2 Min, Vector2 Max) TabRect(int tab)
    {
        var width = 1f / TabTexts.Length;
        return (new Vector2((tab * width) + 0.005f, 0f), new Vector2(((tab + 1) * width) - 0.005f, 1f));
    }

    private static Dropdown BuildDropdown(RectTransform parent)
    {
        var rt = KitUi.Area(parent, "Mode", ModeMin, ModeMax);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = KitUi.ButtonColor;
        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = image;
        dropdown.captionText = KitUi.Label(rt, "Caption", string.Empty, 40, new Vector2(0.06f, 0f), new Vector2(0.94f, 1f), TextAnchor.MiddleLeft);
        dropdown.listColor = new Color(0.9f, 0.9f, 0.97f, 1f);
        dropdown.AddOptions(ModeTexts);
        return dropdown;
    }

    /// <summary>A row of the kit's song list: cover, number, name, author and the difficulty bar.</summary>
    private static GameObject SongRowTemplate(World world)
    {
        var template = world.CreateTemplate("Song Row");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(0f, RowHeight);
        var image = template.AddComponent<Image>();
        image.color = KitUi.RowColor;
        var item = template.AddComponent<SongListItem>();
        item.label = KitUi.Label(rt, "Name", string.Empty, 40, new Vector2(0.26f, 0.5f), new Vector2(0.97f, 0.95f), TextAnchor.MiddleLeft);
        item.authorLabel = KitUi.Label(rt, "Author", string.Empty, 30, new Vector2(0.26f, 0.04f), new Vector2(0.7f, 0.48f), TextAnchor.MiddleLeft);
        item.indexLabel = KitUi.Label(rt, "Number", string.Empty, 44, new Vector2(0.02f, 0f), new Vector2(0.09f, 1f));
        item.coverArtImage = KitUi.Panel(rt, "Cover", new Vector2(0.1f, 0.08f), new Vector2(0.24f, 0.92f), Color.white);
        KitUi.Panel(rt, "Difficulty", new Vector2(0.72f, 0.3f), new Vector2(0.97f, 0.42f), KitUi.HeaderColor);
        var fill = KitUi.Panel(rt, "Difficulty Fill", new Vector2(0.72f, 0.3f), new Vector2(0.97f, 0.42f), KitUi.AccentColor);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        item.difficultiesFill = fill;
        item.button = template.AddComponent<Button>();
        item.button.targetGraphic = image;
        return template;
    }

    /// <summary>
    /// What a click on the lane hits: a box over the lane's near part, above the notes and the lane's other
    /// volumes so the ray from the camera meets it first, with the body the touch handler asks for.
    /// </summary>
    private static void BuildTouchTarget(Track lane)
    {
        var target = lane.gameObject.CreateChild("Touch Target");
        var box = target.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 5f, -0.4f);
        box.size = new Vector3(KitDemoScene.LaneSpacing, 13f, 1.2f);
        target.AddComponent<Rigidbody>().isKinematic = true;
        var area = target.AddComponent<TrackTriggerArea>();
        area.OnNoteTrigger.AddListener(lane.GetComponentInChildren<NoteArea>(includeInactive: true)!.TriggerNote);
    }
}
