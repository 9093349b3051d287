using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Engine;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// The kit scenes' songs, rendered (or read from the cache) once per run on the thread pool, with the notes
/// that the kit's lanes play: taps, holds and swipes.
/// </summary>
public sealed class KitSongs(string dataFolder, IReadOnlyList<SongDescription> descriptions, IClock clock)
{
    private readonly Lock _gate = new();
    private Task<IReadOnlyList<SongItem>>? _loading;

    /// <summary>Starts loading on first use; every scene gets the same records.</summary>
    public Task<IReadOnlyList<SongItem>> Loading
    {
        get
        {
            lock (_gate)
            {
                return _loading ??= Task.Run(LoadAsync);
            }
        }
    }

    private async Task<IReadOnlyList<SongItem>> LoadAsync()
    {
        var songs = await GeneratedCharts.LoadAsync(descriptions, new SongCache(dataFolder), new GlobalRandom(), clock).ConfigureAwait(false);
        foreach (var song in songs)
        {
            song.notes = KitDemoSession.LaneNotes(song.notes, 0f);
            if (song.generator != null)
            {
                song.generator = new KitLaneGenerator(song.generator);
            }

            song.coverArt = Cover(song.name);
            song.metadata.values.Add(new SongItem.Metadata { id = "difficulties", intValue = Difficulty(song) });
        }

        if (songs.Count == 0)
        {
            throw new InvalidOperationException("none of the songs could be loaded");
        }

        return songs;
    }

    /// <summary>1 to 3 by notes per second: up to one is easy, from two on hard.</summary>
    private static int Difficulty(SongItem song)
    {
        var seconds = song.clip?.length ?? 0f;
        var perSecond = seconds > 0f ? song.notes.Count / seconds : 0f;
        return perSecond < 1f ? 1 : perSecond < 2f ? 2 : 3;
    }

    private static readonly (Color Inner, Color Outer)[] CoverColours =
    [
        (new Color(1f, 0.8f, 0.4f), new Color(0.45f, 0.2f, 0.5f)),
        (new Color(0.5f, 0.9f, 1f), new Color(0.15f, 0.25f, 0.55f)),
        (new Color(1f, 0.55f, 0.7f), new Color(0.3f, 0.15f, 0.35f)),
        (new Color(0.6f, 1f, 0.6f), new Color(0.1f, 0.35f, 0.3f)),
    ];

    /// <summary>A small cover: rings in two colours chosen by the song's name.</summary>
    private static Sprite Cover(string name)
    {
        const int Size = 48;
        var hash = 17;
        foreach (var c in name)
        {
            hash = (hash * 31) + c;
        }

        var (inner, outer) = CoverColours[(hash & int.MaxValue) % CoverColours.Length];
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt(((x - (Size / 2f)) * (x - (Size / 2f))) + ((y - (Size / 2f)) * (y - (Size / 2f))));
                var colour = ((int)(d / 5f) % 2) == 0 ? inner : outer;
                var i = ((y * Size) + x) * 4;
                pixels[i] = (byte)(colour.r * 255f);
                pixels[i + 1] = (byte)(colour.g * 255f);
                pixels[i + 2] = (byte)(colour.b * 255f);
                pixels[i + 3] = 255;
            }
        }

        return Sprite.Create(new Texture2D($"kit/cover-{hash:x8}", Size, Size, pixels), name: $"Cover {name}");
    }
}
