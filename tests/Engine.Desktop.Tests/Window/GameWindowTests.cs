using CatCup.Content.UI.Art;

namespace CatCup.Engine.Desktop.Tests.Window;

/// <summary>
/// The real App as a new player starts it, walked by its scripted player: the age screen, the welcome, the
/// catalogue, the shop and the settings, then a whole level, shortened, played by dragging to each target lane, to
/// the win window. A picture of each screen is kept.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const string SongSeconds = "25";

    public GameRun()
    {
        Folder = Directory.CreateTempSubdirectory("catcup-game-").FullName;
        Shots = Path.Combine(Folder, "shots");
        Run = AppRun.Start(
            "--autoplay",
            "--exit-on-finish",
            "--song-seconds", SongSeconds,
            "--shots", Shots,
            "--data-dir", Path.Combine(Folder, "data"));
    }

    public string Folder { get; }

    public string Shots { get; }

    public AppRun Run { get; }

    internal PngImage Shot(string name)
    {
        var path = Path.Combine(Shots, name + ".png");
        Assert.True(File.Exists(path), $"no picture of {name}\n{Run.Output}");
        return PngImage.Load(path);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public class GameWindowTests(GameRun run) : IClassFixture<GameRun>
{
    [WindowFact]
    public void The_scripted_player_goes_from_the_age_screen_through_the_menus_and_wins_a_level()
    {
        Assert.True(run.Run.ExitCode == 0, run.Run.Output);
        Assert.Contains("autoplay: level won", run.Run.Output, StringComparison.Ordinal);
        Assert.Contains("level: ", run.Run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(" ERROR ", run.Run.Output, StringComparison.Ordinal);
    }

    /// <summary>The App's scripted player from each kind of saved state: a won level, or a failure that says why.</summary>
    [WindowTheory]
    [InlineData("returning")]
    [InlineData("tutorial-pending")]
    [InlineData("no-money")]
    [InlineData("damaged-PlayerDataShop")]
    public void From_a_saved_state_the_scripted_player_wins_a_level_and_exits_only_when_done(string state)
    {
        var data = Path.Combine(run.Folder, state);
        if (state == "returning")
        {
            // The new player's folder after its first won level, as a returning player starts it.
            Assert.True(run.Run.ExitCode == 0, run.Run.Output);
            Copy(Path.Combine(run.Folder, "data"), data);
        }
        else
        {
            CatCup.Testing.SavedState.Named(state).Write(data, new CatCup.Engine.Services.FilePreferences(new CatCup.Engine.IO.LocalFileSystem(), new CatCup.Engine.IO.AppPaths(data)), CatCup.Testing.SavedState.AppSongs());
            Copy(Path.Combine(run.Folder, "data", "SongCache"), Path.Combine(data, "SongCache"));
        }

        var played = AppRun.Start("--autoplay", "--exit-on-finish", "--song-seconds", "8", "--data-dir", data);
        Assert.True(played.ExitCode == 0, played.Output);
        Assert.Contains("autoplay: level won", played.Output, StringComparison.Ordinal);

        // The window's frames of the song, drawing, text and input included, allocate nothing (no pictures asked).
        Assert.Matches(@"level: .* 0\.0 bytes per frame \(0 frames allocated\)", played.Output);

        // Cut short before the level ends, the run fails and says so.
        var cut = AppRun.Start("--autoplay", "--frames", "120", "--data-dir", data);
        Assert.True(cut.ExitCode == 7, cut.Output);
        Assert.Matches(@"ERROR autoplay: The run stopped after 120 frames .+ before the scripted player was done\. Screens passed: ", cut.Output);
    }

    [WindowFact]
    public void Every_screen_it_visited_is_pictured_and_differs_from_the_others()
    {
        string[] names = ["menu", "catalogue", "shop", "settings", "level", "win"];
        var images = names.Select(run.Shot).ToArray();
        foreach (var image in images)
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            Assert.True(Colours(image) > 200, "a picture with few colours is no game screen");
        }

        for (var a = 0; a < images.Length; a++)
        {
            for (var b = a + 1; b < images.Length; b++)
            {
                Assert.True(Differing(images[a], images[b]) > 0.1, $"{names[a]} and {names[b]} look alike");
            }
        }
    }

    [WindowFact]
    public void The_menu_shows_its_buttons_and_the_win_window_its_lit_stars()
    {
        // The menu's action buttons along the bottom fifth.
        Assert.True(Share(run.Shot("menu"), UiPalette.Action, 0f, 0.2f) > 0.02);

        // Stars are lit gold in the upper half of the win window.
        Assert.True(Share(run.Shot("win"), UiPalette.Gold, 0.5f, 1f) > 0.005);
    }

    [WindowFact]
    public void Mid_level_the_platforms_lie_ahead_of_the_cat_under_the_heads_up_display()
    {
        var level = run.Shot("level");

        // The stage fills the picture between the score bar and the cat, with many colours: platforms on a road.
        var band = new HashSet<int>();
        for (var y = (int)(level.Height * 0.3f); y < level.Height * 0.7f; y += 2)
        {
            for (var x = 0; x < level.Width; x += 2)
            {
                var (r, g, b, _) = level.AtScreen(x, y);
                band.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(band.Count > 100, $"the lanes hold {band.Count} colours");
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static int Colours(PngImage image)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 3)
        {
            for (var x = 0; x < image.Width; x += 3)
            {
                var (r, g, b, _) = image.AtScreen(x, y);
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        return colours.Count;
    }

    private static double Differing(PngImage one, PngImage other)
    {
        var differ = 0;
        var total = 0;
        for (var y = 0; y < one.Height; y += 4)
        {
            for (var x = 0; x < one.Width; x += 4)
            {
                var a = one.AtScreen(x, y);
                var b = other.AtScreen(x, y);
                total++;
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30)
                {
                    differ++;
                }
            }
        }

        return (double)differ / total;
    }

    /// <summary>The share of pixels close to <paramref name="colour"/> between two heights (fractions, from the bottom).</summary>
    private static double Share(PngImage image, Color colour, float from, float to)
    {
        var (cr, cg, cb) = ((int)(colour.r * 255f), (int)(colour.g * 255f), (int)(colour.b * 255f));
        var near = 0;
        var total = 0;
        for (var y = (int)(image.Height * from); y < image.Height * to; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image.AtScreen(x, y);
                total++;
                if (Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 40)
                {
                    near++;
                }
            }
        }

        return (double)near / Math.Max(1, total);
    }
}
