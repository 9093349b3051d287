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

        return
        [
            MenuWindowBuilder.Build(canvas, withTestButtons),
            hud,
            WinWindowBuilder.Build(canvas),
            RewardWindowBuilder.Build(canvas),
            LoseWindowBuilder.Build(canvas),
            PauseWindowBuilder.Build(canvas),
        ];
    }
}
