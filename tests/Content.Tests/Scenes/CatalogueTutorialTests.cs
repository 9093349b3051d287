/*
 * Runs the whole game in a test rig over a prepared save folder and follows the tutorial from the
 * menu to the song catalogue and back. Each press goes through PressVisible, which first proves
 * that the control could be reached on screen and then clicks at its position. Between presses the
 * rig runs until the spotlight or window expected next appears, within a time limit.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Tests.Scenes;

/// <summary>The catalogue tutorial walked as a player meets it after the first won level, pressing only what is on screen.</summary>
public class CatalogueTutorialTests
{
    [Fact]
    public void The_catalogue_tutorial_brings_its_card_into_view_and_each_spotlit_step_can_be_pressed()
    {
        using var folder = new DataFolder();
        // The saves must be written before the rig is created on this folder, so that the game
        // starts up from them.
        folder.Saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { Stars = 10, Coins = 100f, BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        folder.Saves.Save(SaveConstants.TutorialData, new TutorialData { FirstLevelIsCompleted = true });
        var preferences = new MemoryPreferences();
        preferences.SetInt("user_age", 30);
        using var rig = new GameRig(folder, preferences: preferences);
        rig.StartUp();
        rig.Run.RunSeconds(1f);

        PressVisible(rig, rig.Window<Menu>()._musicButton!);
        Assert.IsType<MusicWindow>(rig.Current);
        var spotlight = rig.Find<BlackoutEffect>()!;
        var card = rig.Find<MusicPresenter>()!.MusicCards.Single(c => c.MusicID == 2);
        var demo = card.PlayMusicDemoButton!;
        Assert.True(rig.RunUntil(() => spotlight._darkness!.gameObject.activeInHierarchy, 5f), "the spotlight never came");
        Assert.Same(demo.transform, spotlight.Target);
        PressVisible(rig, demo);

        var buy = card.BuyMusicButton!;
        // Checks the target together with the darkness, because darkness alone could still belong
        // to the demo button's step.
        Assert.True(rig.RunUntil(() => spotlight.Target == buy.transform && spotlight._darkness!.gameObject.activeInHierarchy, 10f), "the buy spotlight never came");
        Assert.True(card.PlayGameButton!.enabled);
        PressVisible(rig, buy);
        // Read back from the folder right after the purchase, so the tutorial is recorded as shown
        // even if the player quits before choosing a song.
        Assert.True(folder.Saves.Load<TutorialData>(SaveConstants.TutorialData)!.TutorialIsAlreadyShown);

        PressVisible(rig, card.PlayGameButton);
        Assert.True(rig.RunUntil(() => rig.Current is Menu, 10f), "the chosen song never led back to the menu");
        // The same id as the card picked above, so the choice reached the player's data and not
        // just the window.
        Assert.Equal(2, rig.Startup.Resolve<PlayerDataMusicScore>().GetCurrentSongId());
    }

    // A player can only press what lies inside the window, enabled and on top at its centre.
    private static void PressVisible(GameRig rig, Selectable target)
    {
        var screen = rig.World.Screen;
        var rect = UiObjects.RectOf(target.gameObject).GetScreenRect();
        Assert.True(
            rect.xMin >= 0f && rect.yMin >= 0f && rect.xMax <= screen.width && rect.yMax <= screen.height,
            $"{target.name} lies at {rect}, outside the {screen.width}x{screen.height} window");
        Assert.True(target.isActiveAndEnabled && target.interactable, $"{target.name} does not react");
        var hit = rig.World.UI.Raycast(rect.center);
        // The topmost object at the centre is often a child of the button, such as its label, so
        // descendants count as a hit.
        Assert.True(hit != null && IsUnder(hit.transform, target.transform), $"{target.name} is covered by {hit?.name ?? "nothing"}");
        // Clicks at a position instead of calling the button's handler, so the press takes the
        // route of real input.
        rig.ClickAt(rect.center);
    }

    private static bool IsUnder(Transform? t, Transform parent)
    {
        // Starts with the object itself, so a direct hit counts; a null start skips the loop and
        // gives false.
        for (; t != null; t = t.parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }
}
