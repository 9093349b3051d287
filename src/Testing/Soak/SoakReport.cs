using System.Globalization;
using System.Text;
using CatCup.Engine;

namespace CatCup.Testing.Soak;

/// <summary>What a soak run holds after one reload, at the main menu, before anything of the next level starts.</summary>
public sealed record SoakSample
{
    public int Level { get; init; }

    /// <summary>The song the menu would start; the note pool is sized for it.</summary>
    public int Song { get; init; }

    public double GameSeconds { get; init; }

    /// <summary>Managed heap after a full collection.</summary>
    public long ManagedBytes { get; init; }

    public WorldCensus Census { get; init; }

    public int PooledNotes { get; init; }

    /// <summary>
    /// Objects and components of the note pool and the player, counted apart: the pool's templates differ from one
    /// platform style to the next, the player's model from one worn skin to the next.
    /// </summary>
    public int ApartObjects { get; init; }

    public int ApartComponents { get; init; }

    public int MixerSources { get; init; }

    public int LogSinks { get; init; }

    /// <summary>Handlers on the process-wide language, advertising and age events.</summary>
    public int LanguageListeners { get; init; }

    public int AdListeners { get; init; }

    public int AgeListeners { get; init; }

    /// <summary>Live subscriptions of the reactive library (subjects, reactive properties).</summary>
    public int Subscriptions { get; init; }

    /// <summary>Metadata pairs and segments the advertising SDK holds; it lives for the whole process.</summary>
    public int AdSettings { get; init; }

    /// <summary>Every count by name, in a fixed order, for comparing two samples.</summary>
    public IEnumerable<(string Name, int Value)> Counts()
    {
        var c = Census;
        yield return ("objects", c.Objects - ApartObjects);
        yield return ("components", c.Components - ApartComponents);
        yield return ("updating", c.Updating);
        yield return ("colliders", c.Colliders);
        yield return ("renderables", c.Renderables);
        yield return ("canvases", c.Canvases);
        yield return ("layouts", c.Layouts);
        yield return ("cameras", c.Cameras);
        yield return ("tweens", c.Tweens);
        yield return ("routines", c.Routines);
        yield return ("frame tasks", c.FrameTasks);
        yield return ("scopes", c.Scopes);
        yield return ("assets", c.Assets);
        yield return ("scene listeners", c.SceneListeners);
        yield return ("scenes", c.Scenes);
        yield return ("pooled notes", PooledNotes);
        yield return ("mixer sources", MixerSources);
        yield return ("log sinks", LogSinks);
        yield return ("language listeners", LanguageListeners);
        yield return ("ad listeners", AdListeners);
        yield return ("age listeners", AgeListeners);
        yield return ("ad settings", AdSettings);
        yield return ("subscriptions", Subscriptions);
    }
}

/// <summary>The outcome of a soak run.</summary>
public sealed class SoakReport
{
    public List<SoakSample> Samples { get; } = [];

    public double GameSeconds { get; set; }

    public double WallSeconds { get; set; }

    public int Levels { get; set; }

    public int Won { get; set; }

    public int Lost { get; set; }

    /// <summary>Lost levels continued through a rewarded video.</summary>
    public int Continued { get; set; }

    /// <summary>Continued levels that were then played to their end.</summary>
    public int ContinuedAndWon { get; set; }

    /// <summary>Won levels paid through the multiplying video.</summary>
    public int Multiplied { get; set; }

    public int Paused { get; set; }

    /// <summary>Multiplying videos skipped before their end: no reward, the popup instead.</summary>
    public int VideosSkipped { get; set; }

    /// <summary>Levels abandoned from the pause window.</summary>
    public int Abandoned { get; set; }

    public int SongsBought { get; set; }

    public int SongsChosen { get; set; }

    public int ProductsBought { get; set; }

    public int ProductsSelected { get; set; }

    public int SettingsChanged { get; set; }

    public int DailyRewards { get; set; }

    public int Exceptions { get; set; }

    /// <summary>Warnings and errors logged by the game, each distinct text once with how often it came.</summary>
    public Dictionary<string, int> Warnings { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Errors { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the screens or the saved records disagreed with the player's own account.</summary>
    public List<string> Mismatches { get; } = [];

    /// <summary>Why the run stopped early: a screen that never came, an exception out of a frame.</summary>
    public string? Stopped { get; set; }

    /// <summary>
    /// Counts that differ between the first and the last sample taken with the same song in the menu, after
    /// <paramref name="warmup"/> samples; each line names the count and its two values.
    /// </summary>
    public List<string> Growth(int warmup = 3)
    {
        var lines = new List<string>();
        foreach (var group in Samples.Skip(warmup).GroupBy(s => s.Song))
        {
            var first = group.First();
            var last = group.Last();
            foreach (var ((name, a), (_, b)) in first.Counts().Zip(last.Counts()))
            {
                if (a != b)
                {
                    lines.Add($"{name} with song {group.Key}: {a} at level {first.Level}, {b} at level {last.Level}");
                }
            }
        }

        return lines;
    }

    /// <summary>Managed heap growth from the smallest early sample to the last one, in bytes.</summary>
    public long MemoryGrowth(int warmup = 3)
    {
        var kept = Samples.Skip(warmup).ToList();
        if (kept.Count < 2)
        {
            return 0;
        }

        var early = kept.Take(Math.Max(1, kept.Count / 4)).Min(s => s.ManagedBytes);
        return kept[^1].ManagedBytes - early;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(inv, $"soak: {GameSeconds / 60:F1} min of game time in {WallSeconds:F1} s; {Levels} levels: {Won} won ({Multiplied} by video, {VideosSkipped} videos skipped), {Lost} lost, {Continued} continued ({ContinuedAndWon} then won), {Abandoned} abandoned, {Paused} paused");
        text.AppendLine(inv, $"soak: {SongsBought} songs bought, {SongsChosen} chosen, {ProductsBought} skins bought, {ProductsSelected} selected, {SettingsChanged} settings changed, {DailyRewards} daily rewards");
        if (Samples.Count > 0)
        {
            var first = Samples[0];
            var last = Samples[^1];
            text.AppendLine(inv, $"soak: managed memory {first.ManagedBytes / 1024} KiB at level {first.Level}, {last.ManagedBytes / 1024} KiB at level {last.Level} (growth after warm-up {MemoryGrowth() / 1024} KiB)");
            text.AppendLine("soak: counts at start -> end:");
            foreach (var ((name, a), (_, b)) in first.Counts().Zip(last.Counts()))
            {
                text.AppendLine(inv, $"  {name,-20} {a,8} -> {b,8}");
            }
        }

        var growth = Growth();
        text.AppendLine(growth.Count == 0 ? "soak: no count grew across reloads" : "soak: counts that grew: " + string.Join("; ", growth));
        text.AppendLine(inv, $"soak: {Exceptions} exceptions, {Warnings.Values.Sum()} warnings, {Errors.Values.Sum()} errors");
        foreach (var (message, count) in Warnings)
        {
            text.AppendLine(inv, $"  warning x{count}: {message}");
        }

        foreach (var (message, count) in Errors)
        {
            text.AppendLine(inv, $"  error x{count}: {FirstLine(message)}");
        }

        text.AppendLine(Mismatches.Count == 0 ? "soak: saved records match the player's account" : "soak: mismatches: " + string.Join("; ", Mismatches));
        if (Stopped is not null)
        {
            text.AppendLine("soak: stopped early: " + Stopped);
        }

        return text.ToString();
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end];
    }
}
