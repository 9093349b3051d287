/*
 * Checks how the shop and music windows keep their balance texts in step with the wallet, and that
 * both lead back to the menu. The constructor wires the windows, sets the balances and starts the
 * rig, so each test begins with a started manager. Changes are then made through the manager's
 * Wallet, and the texts are read while a window is shown and again after it is hidden.
 */
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Game.Tests.Scripts.UI.UIWindowManager;

[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class ShopAndMusicWindowTests : IDisposable
{
    private readonly WindowsRig _rig = new();
    private readonly ProbeWindow _menu;
    private readonly ShopMain _shop;
    private readonly MusicWindow _music;

    public ShopAndMusicWindowTests()
    {
        _menu = _rig.AddWindow<ProbeWindow>(UIWindowType.MainMenu);
        _shop = _rig.AddWindow<ShopMain>(UIWindowType.ShopMain);
        _shop._textStars = WindowsRig.Place(_shop, "Stars", 0, 1800).gameObject.AddComponent<Text>();
        _shop._textCoins = WindowsRig.Place(_shop, "Coins", 300, 1800).gameObject.AddComponent<Text>();
        _shop._backButton = WindowsRig.Place(_shop, "Back", 0, 0).gameObject.AddComponent<Button>();
        _music = _rig.AddWindow<MusicWindow>(UIWindowType.MusicWindow);
        _music._starsText = WindowsRig.Place(_music, "Stars", 0, 1800).gameObject.AddComponent<Text>();
        _music._backButton = WindowsRig.Place(_music, "Back", 0, 0).gameObject.AddComponent<Button>();
        // The half coin exercises rounding to even: 200.5 is shown as 200, and after a payment of
        // 50 the remaining 150.5 is shown as 150.
        _rig.Shop.Coins = 200.5f;
        _rig.Shop.Stars = 7;
        _rig.Start();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_shop_shows_both_balances_and_follows_payments_only_while_shown()
    {
        _rig.Manager.Open(UIWindowType.ShopMain);
        Assert.Equal(("7", "200"), (_shop._textStars!.text, _shop._textCoins!.text));

        Assert.True(_rig.Manager.Wallet.TryPayCoins(50));
        Assert.True(_rig.Manager.Wallet.TryPayStars(2));
        Assert.Equal(("5", "150"), (_shop._textStars.text, _shop._textCoins.text));

        _rig.Click(_shop._backButton!);
        Assert.Same(_menu, _rig.Manager._currentWindow);
        // The wallet now holds 1150.5 coins, yet the hidden shop keeps its last text.
        _rig.Manager.Wallet.AddCoins(1000f);
        Assert.Equal("150", _shop._textCoins.text);
    }

    [Fact]
    public void The_catalogue_frame_follows_stars_but_not_coins()
    {
        var refreshes = 0;
        _music.UpdateWindowAction += () => refreshes++;
        _rig.Manager.Open(UIWindowType.MusicWindow);
        Assert.Equal(("7", 1), (_music._starsText!.text, refreshes));

        // The star count does not change when coins are added, so comparing with "7" would miss a
        // needless rewrite; a marker text reveals it.
        _music._starsText.text = "untouched";
        _rig.Manager.Wallet.AddCoins(30f);
        Assert.Equal("untouched", _music._starsText.text);

        Assert.True(_rig.Manager.Wallet.TryPayStars(3));
        Assert.Equal("4", _music._starsText.text);

        _rig.Manager.Open(UIWindowType.MainMenu);
        // The balance becomes 14, but the hidden window still reads 4.
        _rig.Manager.Wallet.AddStars(10);
        Assert.Equal("4", _music._starsText.text);
    }

    [Fact]
    public void Playing_a_chosen_song_opens_the_menu_even_from_another_window()
    {
        _rig.Manager.Open(UIWindowType.ShopMain);

        // Called on a music window that was never opened, while the shop is current.
        _music.OnPlayMusicClick();

        Assert.Same(_menu, _rig.Manager._currentWindow);
        Assert.False(_shop.gameObject.activeSelf);
    }
}
