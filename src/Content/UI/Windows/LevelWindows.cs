using CatCup.Engine;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Content.UI.Windows;

/// <summary>The menu, the HUD and the level-end windows for the "Windows" scene, with the level's end bound to them.</summary>
public static class LevelWindows
{
    /// <summary>
    /// Builds the six windows under <paramref name="canvas"/> (for the manager's window list) and binds the song's
    /// finish and loss; <paramref name="songManager"/> carries the stats system beside it.
    /// </summary>
    public static IReadOnlyList<UIWindowBase> Build(Component canvas, SongManager songManager, SaveDataHandler saveDataHandler, bool withTestButtons)
    {
        var windows = new List<UIWindowBase>();
        foreach (var _ in BuildInSteps(canvas, songManager, saveDataHandler, withTestButtons, windows))
        {
        }

        return windows;
    }

    /// <summary>The same windows, one a frame under the loading overlay; they join <paramref name="windows"/> at the end, in the order of <see cref="Build"/>.</summary>
    public static IEnumerable<object?> BuildInSteps(Component canvas, SongManager songManager, SaveDataHandler saveDataHandler, bool withTestButtons, List<UIWindowBase> windows)
    {
        var hud = GameWindowBuilder.Build(canvas);
        var stats = songManager.GetComponent<StatsSystem>();
        if (stats == null)
        {
            Log.Error($"\"{songManager.name}\" has no StatsSystem; a finished song cannot be scored or won.", songManager);
        }
        else
        {
            LevelEndBindings.Bind(songManager, stats, saveDataHandler, hud);
        }

        yield return null;
        var menu = MenuWindowBuilder.Build(canvas, withTestButtons);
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
