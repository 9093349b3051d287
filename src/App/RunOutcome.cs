using CatCup.Engine.Desktop;

namespace CatCup.App;

/// <summary>What the run's callbacks share: the window once it is made, and the exit code they set.</summary>
internal sealed class RunOutcome
{
    public DesktopHost? Host { get; set; }

    public int ExitCode { get; set; }
}
