using CatCup.Engine;

namespace CatCup.Content.UI.Windows;

/// <summary>The menu, the HUD and the level-end windows for the "Windows" scene.</summary>
public static class LevelWindows
{
    /// <summary>Builds the six windows under <paramref name="canvas"/>, for the manager's window list.</summary>
    public static IReadOnlyList<UIWindowBase> Build(Component canvas, bool withTestButtons) =>
    [
        MenuWindowBuilder.Build(canvas, withTestButtons),
        GameWindowBuilder.Build(canvas),
        WinWindowBuilder.Build(canvas),
        RewardWindowBuilder.Build(canvas),
        LoseWindowBuilder.Build(canvas),
        PauseWindowBuilder.Build(canvas),
    ];
}
