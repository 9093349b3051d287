using System.Diagnostics;
using CatCup.Content.Catalogue;
using CatCup.Content.UI.Art;

namespace CatCup.Bench;

/// <summary>
/// What painting the interface in code costs at scene build: one song's cover and blurred cover, and every icon
/// and panel once (they are painted on first use and kept).
/// </summary>
public sealed class ArtBench : IBenchmark
{
    public string Name => "art";

    public string Description => "song cover and icon painting; ms per cover, ms for all icons (args: [covers])";

    public int Run(string[] args)
    {
        var covers = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 24;
        var songs = CatalogueSongs.All;
        var cover = Measurement.Of(2, covers, i =>
        {
            var song = songs[i % songs.Count];
            SongCovers.Make(song.Title + i, song.LevelColors);
        });
        Console.WriteLine(FormattableString.Invariant($"cover + blurred cover: {cover.TotalMilliseconds / covers:F1} ms each, {cover.BytesPerIteration / 1024:F0} KiB allocated each"));

        var watch = Stopwatch.StartNew();
        foreach (var icon in Enum.GetValues<UiIcon>())
        {
            UiIcons.Painter(icon);
        }

        UiPanels.Painter(button: false);
        UiPanels.Painter(button: true);
        UiPanels.CardPainter(focused: false);
        UiPanels.CardPainter(focused: true);
        Console.WriteLine(FormattableString.Invariant($"{Enum.GetValues<UiIcon>().Length} icons and 4 panels: {watch.Elapsed.TotalMilliseconds:F1} ms"));
        return 0;
    }
}
