using GameWindow = UI.UIWindowManager.UIWindows.GameWindow;
using SaveDataHandler = SaveServices.PlayerData.SaveDataHandler;
using SongManager = Tunewick.SongManager;
using StatsSystem = Tunewick.StatsSystem;

namespace CatCup.Content.UI.Windows;

/// <summary>The scene's bindings that turn a level's end into a window, in the order they must run.</summary>
public static class LevelEndBindings
{
    public static void Bind(SongManager songManager, StatsSystem statsSystem, SaveDataHandler saveDataHandler, GameWindow gameWindow)
    {
        // Song finished -> stats publish the score -> the result is saved -> the win window opens and reads it.
        songManager.onSongFinished.AddListener(statsSystem.SaveScore);
        statsSystem.onSongEnd.AddListener(saveDataHandler.SaveScore);
        songManager.onSongFinished.AddListener(gameWindow.OnMusicFinished);

        songManager.onSongLost.AddListener(gameWindow.OnLose);
    }
}
