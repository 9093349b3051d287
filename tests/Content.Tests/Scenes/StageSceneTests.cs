/*
 * Starts the whole game and checks that the road and background follow the current song's list of
 * colours. The list is replaced before start-up, and the colour change event is then invoked by
 * hand instead of playing up to it.
 */
using CatCup.Content.Themes;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Game.Coins;
using Game.ColorsChanger;
using Tunewick;

namespace CatCup.Content.Tests.Scenes;

public class StageSceneTests
{
    [Fact]
    public void The_game_scene_wears_the_current_songs_first_theme_and_moves_on_at_the_colour_change_event()
    {
        using var folder = new DataFolder();
        using var rig = new StartupRig(folder);
        // Two different colours are needed, or moving on to the next theme would not show.
        rig.Content.Music.MusicInfos[0].LevelColors.Clear();
        rig.Content.Music.MusicInfos[0].LevelColors.AddRange([EGameColor.Purple, EGameColor.Peach]);

        Assert.True(rig.StartUp());

        var handler = Find<ColorsHandler>(rig);
        var tracks = Find<TrackManager>(rig);
        Assert.Equal(Road(EGameColor.Purple), handler.road!.material.GetColor(Material.BaseColor));
        Assert.NotNull(handler.BackgroundParticle);
        Assert.NotNull(tracks._coinsRotateController);

        tracks.onNoteColorChange.Invoke();

        Assert.Equal(Road(EGameColor.Peach), handler.road.material.GetColor(Material.BaseColor));
        // Peach uses the background renderer where Purple had a particle effect, so the old effect
        // must be gone.
        Assert.Null(handler.BackgroundParticle);
        Assert.True(handler.backgroundRenderer!.gameObject.activeSelf);
        Assert.Contains(tracks.pooledNotes, n => n.action == Note.NoteAction.Coin && n.GetComponent<CollectibleCoin>() != null);
    }

    /// <summary>
    /// Single fails if a colour has no palette or more than one.
    /// </summary>
    private static Color Road(EGameColor color) => Color.FromHex(StageThemes.Palettes.Single(p => p.Color == color).Road);

    private static T Find<T>(StartupRig rig)
        where T : Component =>
        rig.GameScene!.GetRootGameObjects().Select(r => r.GetComponentInChildren<T>(true)).First(c => c != null)!;
}
