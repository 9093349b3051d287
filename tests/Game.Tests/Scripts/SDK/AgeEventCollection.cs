namespace CatCup.Game.Tests.Scripts.SDK;

/// <summary>Tests that raise or listen to the age screen's process-wide age event run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AgeEventCollection
{
    public const string Name = "Age event";
}
