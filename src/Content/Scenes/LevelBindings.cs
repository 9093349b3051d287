using CatCup.Engine;
using Game;
using Game.Coins;
using Game.ColorsChanger;
using Game.VFX.Impls;
using SaveServices.PlayerData;
using Tunewick;
using GameWindow = UI.UIWindowManager.UIWindows.GameWindow;

namespace CatCup.Content.Scenes;

/// <summary>
/// Every scene binding of a level, top to bottom in the order they run: a listener bound earlier on the same event
/// runs first, so the order here is the level's road (the score is saved before the win window reads it).
/// </summary>
public static class LevelBindings
{
    public static void Bind(SongManager song, ColorsHandler colors, VFXController vfx, PlayerSpawner spawner, SaveDataHandler saveDataHandler, GameWindow hud)
    {
        var tracks = song.GetComponent<TrackManager>()!;

        // The level's end: song finished -> stats publish the score -> the result is saved -> the win window opens
        // and reads it; song lost -> the lose window.
        var stats = song.GetComponent<StatsSystem>();
        if (stats == null)
        {
            Log.Error($"\"{song.name}\" has no StatsSystem; a finished song cannot be scored or won.", song);
        }
        else
        {
            song.onSongFinished.AddListener(stats.SaveScore);
            stats.onSongEnd.AddListener(saveDataHandler.SaveScore);
            song.onSongFinished.AddListener(hud.OnMusicFinished);
        }

        song.onSongLost.AddListener(hud.OnLose);

        // The player's long tap notes move the stage on to the song's next colour theme, with a flash.
        tracks.onNoteColorChange.AddListener(colors.ChangeAllMaterials);
        tracks.onNoteColorChange.AddListener(vfx.PlaySwitchColorEffect);

        tracks.onNoteInit.AddListener(StartCoinSpin);

        // The boards glow while a song plays; the cat can fall only then, and strikes its win pose at the end.
        song.onSongStart.AddListener(vfx.EnableBoardsEffect);
        song.onSongStart.AddListener(() => spawner.PlayerMain?.PlayerBehaviour?.SetMortality());
        song.onSongFinished.AddListener(vfx.PlayWinVFX);
        song.onSongFinished.AddListener(() =>
        {
            var behaviour = spawner.PlayerMain?.PlayerBehaviour;
            behaviour?.SetImmortality();
            behaviour?._animController?.PlayWinAnim();
        });
        song.onSongFinished.AddListener(vfx.DisableBoardsEffect);
        song.onSongLost.AddListener(vfx.DisableBoardsEffect);
    }

    private static void StartCoinSpin(Note note)
    {
        if (note.action == Note.NoteAction.Coin && note.GetComponent<CollectibleCoin>() is { } coin)
        {
            coin.StartIdleAnimation();
        }
    }
}
