/*
 * Checks that PlayerDriver refuses to click a control that is covered, outside the window or
 * switched off, and that its exception says which. One game passes through the three cases in
 * order: the menu under the loading overlay, a card beyond the window's edge, and the menu hidden
 * behind the catalogue. Each refusal needs the screen state left by the steps before it.
 */
using CatCup.Content.Scenes;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Testing;
using SaveServices.PlayerData;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Tests.Scenes;

/// <summary>The player's hands refuse what a player could not press, and say why.</summary>
public class PlayerDriverTests
{
    [Fact]
    public void A_click_on_a_control_a_player_cannot_press_fails_naming_what_covers_it_or_where_it_lies()
    {
        using var folder = new DataFolder();
        folder.Saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { Stars = 10, Coins = 100, BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        var preferences = new MemoryPreferences();
        preferences.SetInt("user_age", 30);
        using var rig = new GameRig(folder, preferences: preferences);
        var player = rig.Host.Player;

        // Under the loading overlay the menu is built but cannot be pressed.
        rig.World.Scenes.LoadScene(StartScene.Name);
        // Waits only for the menu to become the current window, not for the overlay to go, because
        // the overlay has to cover the button.
        Assert.True(rig.RunUntil(() => rig.Host.Manager?._currentWindow is Menu, 30f));
        Assert.True(rig.Host.OverlayShown);
        var menu = rig.Window<Menu>();
        var covered = Assert.Throws<UnreachableControlException>(() => player.Click(menu._musicButton!));
        Assert.Contains("is covered by 'LoadingScreen/Backdrop'", covered.Message, StringComparison.Ordinal);
        var caption = PlayerDriver.Caption(menu._musicButton!)!;
        // The search by caption refuses the covered button too; the same call finds it once the
        // game is ready.
        Assert.Throws<UnreachableControlException>(() => player.Captioned(caption));
        rig.Host.WaitForGame();
        Assert.Same(menu._musicButton, player.Captioned(caption));
        Assert.Same(menu._musicButton, player.Control<Button>(menu._musicButton!.name));

        player.Click(menu._musicButton!);
        var presenter = rig.Find<MusicPresenter>()!;
        rig.Run.RunSeconds(1f);
        var third = presenter.MusicCards.Single(c => c.MusicID == 3).BuyMusicButton!;
        var outside = Assert.Throws<UnreachableControlException>(() => player.Click(third, "buy button of card 3"));
        // The description passed to Click opens the message, and the x reported must explain the
        // refusal against the width of 540.
        Assert.Matches(@"^buy button of card 3 at '.+' lies at x=\d+, outside the 540-px window\.$", outside.Message);

        // Opening the catalogue switched the menu off, so its shop button still exists but is not
        // shown.
        var hidden = Assert.Throws<UnreachableControlException>(() => player.Click(menu._shopButton!));
        Assert.Contains("is not shown: 'Windows/Menu' is switched off", hidden.Message, StringComparison.Ordinal);

        // A swipe brings the card in; then it can be pressed.
        player.ScrollIntoView(presenter.GetComponentInChildren<ScrollSnap>()!, third);
        // Null means there is no reason against a click.
        Assert.Null(player.WhyNotClickable(third));
    }
}
