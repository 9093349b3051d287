using CatCup.Content.Music.Composition;
using CatCup.Engine.IO;

namespace CatCup.Content.Scenes.Kit;

/// <summary>What the kit's scenes share: where the data lives and which songs they play.</summary>
public sealed record KitScenesOptions
{
    /// <summary>The data folder: the song cache and the recorder's takes live below it.</summary>
    public required string DataFolder { get; init; }

    public IFileSystem FileSystem { get; init; } = new LocalFileSystem();

    public IReadOnlyList<SongDescription> Songs { get; init; } = KitScenes.DefaultSongs;

    /// <summary>A script presses the lane keys of the colourful demo at the notes' times.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The frame rate the App runs at; the kit's frame-rate setting asks for this one.</summary>
    public int FrameRate { get; init; } = 60;

    /// <summary>Options of the play-along kit demo, which the selection lists too; registered with the others when given.</summary>
    public KitDemoOptions? KitDemo { get; init; }
}
