using CatCup.Engine;

namespace CatCup.Content.UI.Windows;

/// <summary>The menu, the HUD and the level-end windows for the "Windows" scene.</summary>
public static class LevelWindows
{
    /// <summary>Builds the six windows under <paramref name="canvas"/>, for the manager's window list.</summary>
    public static IReadOnlyList<UIWindowBase> Build(Component canvas, bool withTestButtons)
    {
        var windows = new List<UIWindowBase>();
        foreach (var _ in BuildInSteps(canvas, withTestButtons, windows))
        {
        }

        return windows;
    }

    /// <summary>The same windows, one a frame under the loading overlay; they join <paramref name="windows"/> at the end, in the order of <see cref="Build"/>.</summary>
    public static IEnumerable<object?> BuildInSteps(Component canvas, bool withTestButtons, List<UIWindowBase> windows)
    {
        var menu = MenuWindowBuilder.Build(canvas, withTestButtons);
        yield return null;
        var hud = GameWindowBuilder.Build(canvas);
        yield return null;
        var win = WinWindowBuilder.Build(canvas);
        yield return null;
        var reward = RewardWindowBuilder.Build(canvas);
        yield return null;
        var lose = LoseWindowBuilder.Build(canvas);
        yield return null;
        windows.AddRange([menu, hud, win, reward, lose, PauseWindowBuilder.Build(canvas)]);
    }
}
