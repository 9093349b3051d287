namespace CatCup.Game.Tests.Scripts.Audio;

/// <summary>
/// Tests whose scenes make the sound player: its instance is process-wide, so these run one at a time and
/// apart from every other test class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundPlayerCollection
{
    public const string Name = "AudioController instance";
}
