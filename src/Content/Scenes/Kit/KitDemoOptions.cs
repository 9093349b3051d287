using CatCup.Content.Music.Composition;
using CatCup.Content.Scenes.Kit;
using CatCup.Content.Songs;

namespace CatCup.Content.Scenes.Kit;

/// <summary>What the kit demo plays and how it is driven.</summary>
public sealed record KitDemoOptions
{
    /// <summary>The data folder; the rendered song is cached below it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The songs to choose from.</summary>
    public IReadOnlyList<SongDescription> Songs { get; init; } = SongBook.All;

    /// <summary>Position of the song in <see cref="Songs"/>.</summary>
    public int SongIndex { get; init; }

    /// <summary>Play only this many seconds of the song (0: all of it).</summary>
    public float SongSeconds { get; init; }

    /// <summary>A script presses the lane keys at the notes' times.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Called once when the song has finished, after the summary line is logged.</summary>
    public Action<KitDemoResult>? Finished { get; init; }

    /// <summary>Called when the song could not be loaded (nothing will play).</summary>
    public Action? LoadFailed { get; init; }

    /// <summary>Called once on the first frame whose song position reaches <see cref="MarkSeconds"/>.</summary>
    public Action? Mark { get; init; }

    public float MarkSeconds { get; init; }
}
