using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Music.Synth;
using CatCup.Content.Songs;

namespace CatCup.Content.Tests.Music;

internal static class TestSongs
{
    /// <summary>Twelve seconds with every part, a fast run (a ride), held notes and a section that brings a new theme.</summary>
    public static SongDescription Short { get; } = new(
        Name: "Test Tune",
        Author: "Tests",
        Bpm: 120,
        Key: "C",
        Scale: ScaleKind.Major,
        Seed: 7,
        Band: Band.Default(Patches.SquareLead, Patches.SubBass, Patches.WarmPad, Patches.ArpPluck),
        Sections:
        [
            new("a", 4, "I V vi IV", Lead: "x---x-x-x------- xxxx----x---x--- x-x-x-x-x-x-x--- x---------------", Bass: "r.r.f.r.", Kick: "x...x...", Snare: "....x...", Hat: "x.x.x.x.", Arp: "x.x.x.x.", Pad: true),
            new("b", 2, "IV V", Lead: "x---x---x-------", Kick: "x...", NewTheme: true),
        ],
        Form: "a b",
        Chart: new ChartStyle(Lanes: 4));
}

/// <summary>
/// Every song of the game rendered once for the whole test class, with its lead alone, and its mix as the game
/// plays it: through the cache's codec and back.
/// </summary>
public sealed class SongBookRenders
{
    private readonly Dictionary<string, (RenderedSong Song, float[] Lead)> _renders = new();
    private readonly Dictionary<string, float[]> _decoded = new();

    public float[] Decoded(string name)
    {
        var song = Get(name).Song;
        lock (_decoded)
        {
            if (!_decoded.TryGetValue(name, out var decoded))
            {
                decoded = OpusSongCodec.Decode(OpusSongCodec.Encode(song.Samples));
                _decoded[name] = decoded;
            }

            return decoded;
        }
    }

    public (RenderedSong Song, float[] Lead) Get(string name)
    {
        lock (_renders)
        {
            if (!_renders.TryGetValue(name, out var render))
            {
                var description = name == TestSongs.Short.Name ? TestSongs.Short : SongBook.All.Single(s => s.Name == name);
                var song = SongRenderer.Render(description);
                render = (song, SongRenderer.RenderSamples(description, song.Composition, PartRole.Lead));
                _renders[name] = render;
            }

            return render;
        }
    }
}
