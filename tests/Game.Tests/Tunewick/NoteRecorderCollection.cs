namespace CatCup.Game.Tests.Tunewick;

/// <summary>
/// Tests that create a NoteRecorder: the recorder's instance is process-wide, so these run one at a time and
/// apart from every other test class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NoteRecorderCollection
{
    public const string Name = "NoteRecorder instance";
}
