/*
 * Drives the desktop app through the kit's scenes with scripted clicks and keys, then judges it by
 * its output text, its saved pictures and the take file it leaves behind. The fixture does the
 * work in its constructor: it fills the song cache, then runs the app twice, one run after the
 * other's arguments are built, on the same data folder. The two tests start nothing themselves and
 * read what those runs left, so they depend on the picture names and frame numbers in the
 * fixture's arguments. Points come from the scenes' own layout helpers, and pixel checks compare
 * colours within a tolerance.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Scenes;
using CatCup.Content.Scenes.Kit;
using CatCup.Content.Songs;
using Tunewick;

namespace CatCup.Engine.Desktop.Tests.Window;

/// <summary>
/// The kit's scenes in the real window on one data folder, its song cache filled first so the scenes are ready
/// within a few seconds (the clips are decoded from the cache): a tour from the selection into every scene and back, then a take recorded, saved and
/// previewed in the recorder.
/// </summary>
public sealed class KitScenesRun : IDisposable
{
    public const int W = 540;
    public const int H = 960;
    public const int PreviewShots = 8;

    /// <summary>
    /// xUnit builds a class fixture once for the test class, so both long runs happen here and a
    /// test's own time is just the checking. A new check usually needs a new capture in these
    /// arguments, at a frame where the thing to be seen is on the screen.
    /// </summary>
    public KitScenesRun()
    {
        Folder = Directory.CreateTempSubdirectory("catcup-kitscenes-").FullName;
        Data = Path.Combine(Folder, "data");
        var cache = new SongCache(Data);
        // Asks for the songs together and blocks for at most 120 s. This has to stand before the
        // runs, which are given frames for loading from a filled cache, not for making it.
        Task.WaitAll([.. KitScenes.DefaultSongs.Select(s => cache.GetAsync(s))], TimeSpan.FromSeconds(120));

        // The frame numbers form one timeline and must stay in order. A scene is clicked open,
        // given time to load and play (70 to 760 for the basic one), pictured, and left by the
        // back control 10 frames later. The next entry is clicked 30 frames after that, when the
        // selection is back. The 1640 frames end 10 after the last capture.
        Tour = AppRun.Start(
            "--scene", "demos",
            "--autoplay",
            "--data-dir", Data,
            "--frames", "1640",
            "--capture", Shot("selection") + "@60",
            "--click", At(DemoSelectionScene.EntryCentre(KitScenes.Basic, W, H), 70),
            "--capture", Shot("basic") + "@760",
            "--click", At(KitBackControl.ButtonCentre(W, H), 770),
            "--click", At(DemoSelectionScene.EntryCentre(KitScenes.Colorful, W, H), 800),
            "--capture", Shot("colorful") + "@1290",
            "--click", At(KitBackControl.ButtonCentre(W, H), 1300),
            "--click", At(DemoSelectionScene.EntryCentre(KitScenes.Recorder, W, H), 1330),
            "--capture", Shot("recorder") + "@1580",
            "--click", At(KitBackControl.ButtonCentre(W, H), 1590),
            "--capture", Shot("selection-again") + "@1630");

        // The preview's notes reach the lanes about when the take's did after its start; pictures every half
        // second around then see each of them whatever the frame rate.
        string[] previewShots = [.. Enumerable.Range(0, PreviewShots).SelectMany(i => new[] { "--capture", Shot($"preview-{i}") + $"@{1140 + (i * 30)}" })];
        // The notes are played at frames 420, 465, 490 and 660, saved at 720, and the take is
        // opened from the list at 780. Stop and restart at 810 and 840 give the preview a known
        // start, so its pictures at 1140 to 1350 fall 300 to 510 frames after it. Moving the
        // restart means moving the pictures too, and 1400 must stay above the last one.
        Recording = AppRun.Start([
            "--scene", "recorder",
            "--data-dir", Data,
            "--frames", "1400",
            "--key", "f@420+40",
            "--key", "d@465+6",
            "--key", "j@490+8",
            "--key", "right@490+8",
            "--click", At(NoteRecorderScene.LaneCentre(3, W, H), 660),
            "--capture", Shot("recorded-0") + "@663",
            "--capture", Shot("recorded-1") + "@665",
            "--click", At(NoteRecorderScene.PanelCentre(NoteRecorderScene.SaveMin, NoteRecorderScene.SaveMax, W, H), 720),
            "--click", At(NoteRecorderScene.TabCentre(NoteRecorderScene.TakesTab, W, H), 750),
            "--capture", Shot("takes") + "@770",
            "--click", At(NoteRecorderScene.RowCentre(1, W, H), 780),
            "--click", At(NoteRecorderScene.PanelCentre(NoteRecorderScene.StopMin, NoteRecorderScene.StopMax, W, H), 810),
            "--click", At(NoteRecorderScene.PanelCentre(NoteRecorderScene.RestartMin, NoteRecorderScene.RestartMax, W, H), 840),
            .. previewShots]);
    }

    public string Folder { get; }

    public string Data { get; }

    public AppRun Tour { get; }

    public AppRun Recording { get; }

    /// <summary>
    /// Used both for the capture arguments and by the tests that load the pictures, so a name must
    /// be spelled the same in both places.
    /// </summary>
    public string Shot(string name) => Path.Combine(Folder, name + ".png");

    /// <summary>
    /// Runs after the tests of the class have finished, as they still read pictures and the take
    /// from this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>
    /// Writes a point as whole pixels with the frame behind it: (270, 480) at frame 70 becomes
    /// "270,480@70". The invariant culture keeps the argument the same on a machine with other
    /// number formats.
    /// </summary>
    private static string At(Vector2 point, int frame) => FormattableString.Invariant($"{point.X:F0},{point.Y:F0}@{frame}");
}

public partial class KitScenesWindowTests(KitScenesRun run) : IClassFixture<KitScenesRun>
{
    private const int W = KitScenesRun.W;
    private const int H = KitScenesRun.H;

    /// <summary>
    /// Reads the tour's output first, as a failed run explains itself there, and the pictures after
    /// it.
    /// </summary>
    [WindowFact]
    public void The_tour_opens_each_scene_from_the_selection_and_comes_back_by_the_back_control()
    {
        Assert.True(run.Tour.ExitCode == 0, run.Tour.Output);
        var output = run.Tour.Output;
        Assert.DoesNotContain(" WARN ", output, StringComparison.Ordinal);
        // The selection reports itself once at the start and once after each of the three returns,
        // which makes four. A back click that missed would lower the count.
        Assert.Equal(4, Regex.Count(output, $"{KitScenes.DemoSelection}: 4 scenes to pick from"));
        foreach (var scene in new[] { KitScenes.Basic, KitScenes.Colorful, KitScenes.Recorder })
        {
            Assert.Contains($"{scene}: {KitScenes.DefaultSongs.Count} songs ready", output, StringComparison.Ordinal);
        }

        // The selection: its four buttons, and no back control.
        foreach (var name in new[] { "selection", "selection-again" })
        {
            var selection = PngImage.Load(run.Shot(name));
            for (var i = 0; i < KitScenes.Entries.Length; i++)
            {
                // Samples 8 pixels in from the rectangle's Min corner, not at the centre, and
                // names the picture and the button in the failure.
                Assert.True(IsAt(selection, KitUi.OnScreen(DemoSelectionScene.EntryRect(i).Min, W, H) + new Vector2(8f, 8f), KitUi.ButtonColor), $"{name}: no button {i}");
            }

            // The point 56 pixels left of the back control's centre is the one tested for presence
            // in the three scenes below. Here the button colour must be absent from it.
            Assert.False(IsAt(selection, KitBackControl.ButtonCentre(W, H) + new Vector2(-56f, 0f), KitUi.ButtonColor), $"{name}: the back control shows");
        }

        // Each scene: the back control, and what the scene is about.
        foreach (var name in new[] { "basic", "colorful", "recorder" })
        {
            Assert.True(IsAt(PngImage.Load(run.Shot(name)), KitBackControl.ButtonCentre(W, H) + new Vector2(-56f, 0f), KitUi.ButtonColor), $"{name}: no back control");
        }

        var basic = PngImage.Load(run.Shot("basic"));
        // The tolerance of 40 lets shades around the ball's colour count, where the default of 4
        // takes nearly flat colour only.
        Assert.True(Count(basic, BasicDemoScene.BallColor, 40) > 150, "basic: no demo ball");
        // The three kinds are added up because which of them is on the lanes at the captured frame
        // does not matter here.
        Assert.True(Count(basic, KitDemoScene.TapColor) + Count(basic, KitDemoScene.LongColor) + Count(basic, KitDemoScene.SwipeColor) > 100, "basic: no notes");

        // Notes in at least two of the colours on the lanes, below the counters.
        var colorful = PngImage.Load(run.Shot("colorful"));
        // A colour counts as present with more than 100 pixels, which keeps stray matches out. The
        // upper fifth of the picture, where the counters are, is left out by the 0.8.
        var coloured = ColorfulDemoScene.Colors.Count(c => Count(colorful, c.Color, 4, 0f, 0.8f) > 100);
        Assert.True(coloured >= 2, $"colorful: notes in {coloured} colours on the lanes");

        var recorder = PngImage.Load(run.Shot("recorder"));
        for (var tab = 0; tab < NoteRecorderScene.TabTexts.Length; tab++)
        {
            Assert.True(IsAt(recorder, NoteRecorderScene.TabCentre(tab, W, H) + new Vector2(-56f, 0f), KitUi.ButtonColor), $"recorder: no tab {tab}");
        }
    }

    /// <summary>
    /// Follows one take from the played input through the saved file and the list to the preview,
    /// using the second run.
    /// </summary>
    [WindowFact]
    public void A_take_recorded_in_the_window_is_saved_in_the_data_folder_listed_and_previewed()
    {
        Assert.True(run.Recording.ExitCode == 0, run.Recording.Output);
        var output = run.Recording.Output;
        Assert.DoesNotContain(" WARN ", output, StringComparison.Ordinal);
        Assert.Contains($"{NoteRecorderScene.Title}: playing \"{KitScenes.DefaultSongs[0].Name}\" in Recording mode", output, StringComparison.Ordinal);

        // Exactly one file must be in the folder named after the song: a save that did nothing and
        // a save that ran twice both fail here.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(run.Data, NoteRecorderStorage.RecordingFolderName, KitScenes.DefaultSongs[0].Name)));
        var take = Path.GetFileNameWithoutExtension(file);
        // The take's name is the song's name, then date and time parts joined by hyphens. The
        // song's name is escaped so that its punctuation is matched literally.
        Assert.Matches($@"^{Regex.Escape(KitScenes.DefaultSongs[0].Name)} \d\d-[A-Z][a-z]{{2}}-\d\d \d\d-\d\d-\d\d$", take);
        var chart = LiteSongItem.FromJson(File.ReadAllText(file))!;
        // The notes stand in the order of the input: the held f gives D5, d gives C4, j together
        // with right gives E6, and the click on lane 3 gives F4.
        Assert.Equal(
            [(SongItem.NoteName.D, 5), (SongItem.NoteName.C, 4), (SongItem.NoteName.E, 6), (SongItem.NoteName.F, 4)],
            chart.notes.Select(n => (n.noteName, n.noteOctave)));
        // Pairs each note with the next, three pairs for four notes. The comparison is strict, so
        // two notes at one time fail as well.
        Assert.True(chart.notes.Zip(chart.notes.Skip(1)).All(p => p.First.time < p.Second.time), "the notes are not in the order they were played");
        // The first key goes down at frame 420, which is 7 s at 60 frames a second. The range is
        // wide as the song's start and the frame rate vary between runs.
        Assert.InRange(chart.notes[0].time, 3f, 9f);
        // The name comes from the file found above, so this shows that the clicked row opened the
        // take just saved, with its four notes.
        Assert.Contains($"{NoteRecorderScene.Title}: playing \"{take}\" in Preview mode, 4 notes", output, StringComparison.Ordinal);

        // The input just recorded shows in the status label; the takes tab lists the take; the preview shows its notes.
        // The label fades out over 0.8 s from the release of the click (frame 662).
        Assert.True(
            new[] { "recorded-0", "recorded-1" }.Max(shot => Count(PngImage.Load(run.Shot(shot)), NoteRecorderScene.StatusColor, 50, NoteRecorderScene.StatusMin.Y, NoteRecorderScene.StatusMax.Y)) > 100,
            "no recorded input in the status label");
        Assert.True(IsAt(PngImage.Load(run.Shot("takes")), NoteRecorderScene.RowCentre(1, W, H) + new Vector2(200f, 0f), KitUi.RowColor), "no take row in the list");
        var previews = Enumerable.Range(0, KitScenesRun.PreviewShots).Select(i => PngImage.Load(run.Shot($"preview-{i}"))).ToList();
        foreach (var (kind, colour) in new[] { ("tap", KitDemoScene.TapColor), ("long", KitDemoScene.LongColor), ("swipe", KitDemoScene.SwipeColor) })
        {
            // Takes the best of the eight pictures for each kind, since a note is on the lanes for
            // a short while and the three need not share a picture.
            Assert.True(previews.Max(p => Count(p, colour)) > 40, $"the preview shows no {kind} note");
        }
    }

    /// <summary>
    /// Scales a colour part from 0..1 to 0..255 before comparing. With 0.5 and a tolerance of 4,
    /// the bytes 124 to 131 pass, as they lie within 4 of 127.5.
    /// </summary>
    private static bool Near(byte value, float expected, int tolerance) => Math.Abs(value - (expected * 255f)) <= tolerance;

    /// <summary>
    /// The index is that of the pixel's red byte, a multiple of 4. Alpha takes no part.
    /// </summary>
    private static bool Is(PngImage image, int i, Color color, int tolerance) =>
        Near(image.Rgba[i], color.r, tolerance) && Near(image.Rgba[i + 1], color.g, tolerance) && Near(image.Rgba[i + 2], color.b, tolerance);

    /// <summary>
    /// Takes a screen point with y counted from the bottom and drops its fractions. The point must
    /// lie inside the picture, since it is turned into an array index.
    /// </summary>
    private static bool IsAt(PngImage image, Vector2 screen, Color color)
    {
        var pixel = image.AtScreen((int)screen.X, (int)screen.Y);
        return Near(pixel.R, color.r, 6) && Near(pixel.G, color.g, 6) && Near(pixel.B, color.b, 6);
    }

    /// <summary>Pixels of that colour between two heights given as fractions of the screen from its bottom.</summary>
    private static int Count(PngImage image, Color color, int tolerance = 4, float fromY = 0f, float toY = 1f)
    {
        var count = 0;
        // Rows are stored from the top while the heights count from the bottom, so the two are
        // flipped and toY gives the first row. For 0.25 to 0.75 of 960 rows that is row 240 up to,
        // but not including, row 720.
        var top = (int)((1f - toY) * image.Height);
        var bottom = (int)((1f - fromY) * image.Height);
        for (var i = top * image.Width * 4; i < bottom * image.Width * 4; i += 4)
        {
            if (Is(image, i, color, tolerance))
            {
                count++;
            }
        }

        return count;
    }
}
