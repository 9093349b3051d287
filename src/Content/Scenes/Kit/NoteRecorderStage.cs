using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>The objects of a built recorder scene that the tests reach; the recorder's part is there once the songs are.</summary>
public sealed class NoteRecorderStage
{
    public SongManager Song { get; set; } = null!;

    public IReadOnlyList<Track> Lanes { get; set; } = [];

    public SimpleToolbarHelper Toolbar { get; set; } = null!;

    public KitSongsGate Gate { get; set; } = null!;

    public NoteRecorder? Recorder { get; set; }

    public NoteRecorderTargetList? Targets { get; set; }

    public NoteRecorderStorage? Storage { get; set; }

    public SongListHandler? SongList { get; set; }
}
