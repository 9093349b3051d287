/*
 * Tests the window manager itself: which window it opens at the start, the order of hooks when it
 * switches, its handling of missing kinds, and the wallet texts, rewarded videos and popup that
 * windows share. Most tests add three ProbeWindow instances, start the rig and then read the
 * probes' journals, in which each hook leaves an entry. Windows have to be added before Start, and
 * a journal is cleared after it when only later switches matter. ActiveWindows reads the manager's
 * list, so an assertion on it also proves that no other listed window is active.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using SaveServices.PlayerData;

namespace CatCup.Game.Tests.Scripts.UI.UIWindowManager;

[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class UIWindowManagerTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Settings is deliberately absent from these kinds: the test for a missing kind opens it and
    /// expects the lookup to fail.
    /// </summary>
    private (ProbeWindow Menu, ProbeWindow Info, ProbeWindow Shop) AddProbes() => (
        _rig.AddWindow<ProbeWindow>(UIWindowType.MainMenu),
        _rig.AddWindow<ProbeWindow>(UIWindowType.InfoWindow),
        _rig.AddWindow<ProbeWindow>(UIWindowType.ShopMain));

    /// <summary>
    /// The general message comes first: while its flag is false the information window opens,
    /// whatever the other flag says. After that it opens only if the data flag is false and song 11
    /// has a score above zero, so 1 is enough and 0 is not. A score of 500 on song 10 changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(false, false, null, null, UIWindowType.InfoWindow)]
    [InlineData(false, true, null, null, UIWindowType.InfoWindow)]
    [InlineData(true, false, null, null, UIWindowType.MainMenu)]
    [InlineData(true, false, 0, null, UIWindowType.MainMenu)]
    [InlineData(true, false, 1, null, UIWindowType.InfoWindow)]
    [InlineData(true, false, 250, null, UIWindowType.InfoWindow)]
    [InlineData(true, false, 0, 500, UIWindowType.MainMenu)]
    [InlineData(true, true, 250, null, UIWindowType.MainMenu)]
    public void Start_opens_the_information_window_only_when_one_is_due(
        bool infoShowed, bool dataInfoShowed, int? song11Score, int? song10Score, UIWindowType expected)
    {
        _rig.Shop.BrumoInfoShowed = infoShowed;
        _rig.Shop.BrumoDataInfoShowed = dataInfoShowed;
        // A null score removes the entry altogether, which checks that a missing song 11 counts as
        // no score and does not throw.
        if (song11Score is { } score11)
        {
            _rig.Progress.Musics![11].Score = score11;
        }
        else
        {
            _rig.Progress.Musics!.Remove(11);
        }

        // Here null leaves the entry as the rig made it, unlike for song 11.
        if (song10Score is { } score10)
        {
            _rig.Progress.Musics![10].Score = score10;
        }

        var (menu, info, _) = AddProbes();
        _rig.Start();

        var opened = expected == UIWindowType.InfoWindow ? info : menu;
        Assert.Same(opened, _rig.Manager._currentWindow);
        Assert.Equal([opened], ActiveWindows());
    }

    [Fact]
    public void Every_window_is_hidden_once_before_the_start_window_refreshes_and_activates()
    {
        var (menu, info, shop) = AddProbes();
        _rig.Start();

        // Init hides each window: an inactive object runs no disable code, so only the start window journals.
        Assert.Empty(info.Journal);
        Assert.Empty(shop.Journal);
        Assert.Equal(["update active=False", "enable"], menu.Journal);
    }

    [Fact]
    public void Every_window_gets_the_spawned_player()
    {
        // The player is spawned before Start, so that it already exists when the windows receive
        // it.
        var template = _rig.World.CreateTemplate("Player").AddComponent<global::Game.Player.PlayerMain>();
        _rig.Spawner._playerMainTemplate = template;
        _rig.Spawner.AwakePlayer();
        var (menu, info, _) = AddProbes();

        _rig.Start();

        Assert.NotNull(_rig.Spawner.PlayerMain);
        Assert.All([menu, info], w => Assert.Same(_rig.Spawner.PlayerMain, w.Player));
    }

    [Fact]
    public void Switching_hides_the_current_window_before_the_next_one_refreshes()
    {
        var (menu, _, shop) = AddProbes();
        _rig.Start();
        // Drops the entries from the start, leaving only what the switch causes.
        menu.Journal.Clear();

        _rig.Manager.Open(UIWindowType.ShopMain);

        Assert.Equal(["disable"], menu.Journal);
        Assert.Equal(["update active=False", "enable"], shop.Journal);
        Assert.Equal([shop], ActiveWindows());
    }

    /// <summary>
    /// Opening the current window again is a full hide and show, not a no-op. Two calls give six
    /// entries, and since hiding removes the listener that showing adds, the count stays at 1 and
    /// one click is heard once.
    /// </summary>
    [Fact]
    public void Reopening_the_current_window_runs_its_hooks_again_and_keeps_one_listener()
    {
        var (menu, _, _) = AddProbes();
        var button = WindowsRig.Place(menu, "Button", 100, 100).gameObject.AddComponent<Button>();
        menu.Button = button;
        _rig.Start();
        menu.Journal.Clear();

        _rig.Manager.Open(UIWindowType.MainMenu);
        _rig.Manager.Open(UIWindowType.MainMenu);
        _rig.Click(button);

        Assert.Equal(["disable", "update active=False", "enable", "disable", "update active=False", "enable"], menu.Journal);
        Assert.Equal(1, button.onClick.ListenerCount);
        Assert.Equal(1, menu.Clicks);
    }

    [Fact]
    public void A_hidden_window_no_longer_hears_its_buttons()
    {
        var (menu, _, _) = AddProbes();
        var button = WindowsRig.Place(menu, "Button", 100, 100).gameObject.AddComponent<Button>();
        menu.Button = button;
        _rig.Start();

        _rig.Manager.Open(UIWindowType.ShopMain);
        // Raises the event without the pointer, so the zero clicks result from the removed
        // listener and not from an unreachable button.
        button.onClick.Invoke();

        Assert.Equal(0, button.onClick.ListenerCount);
        Assert.Equal(0, menu.Clicks);
    }

    /// <summary>
    /// The current window is hidden before the failed lookup, so the manager is left with null as
    /// current and nothing active. The last Open proves that it can switch from that state.
    /// </summary>
    [Fact]
    public void A_missing_kind_is_logged_and_leaves_no_window_until_a_listed_kind_opens()
    {
        var (menu, _, _) = AddProbes();
        _rig.Start();
        using var log = LogCapture.Start();

        _rig.Manager.Open(UIWindowType.Settings);

        Assert.Equal(["Settings not exist in UIWindowManager,in _allWindows"], log.Of(LogLevel.Error).Select(e => e.Message));
        Assert.Null(_rig.Manager._currentWindow);
        Assert.Empty(ActiveWindows());

        _rig.Manager.Open(UIWindowType.MainMenu);
        Assert.Equal([menu], ActiveWindows());
    }

    [Fact]
    public void A_missing_start_window_is_logged_and_shows_nothing()
    {
        // Only the shop is listed, so the main menu that Start asks for cannot be found. The error
        // is logged and the start goes on without an exception.
        _rig.AddWindow<ProbeWindow>(UIWindowType.ShopMain);
        using var log = LogCapture.Start();

        _rig.Start();

        Assert.True(log.Contains(LogLevel.Error, "MainMenu not exist in UIWindowManager,in _allWindows"));
        Assert.Empty(ActiveWindows());
    }

    [Fact]
    public void Back_opens_the_main_menu_from_any_window()
    {
        var (menu, info, shop) = AddProbes();
        _rig.Start();
        _rig.Manager.Open(UIWindowType.ShopMain);
        // Two switches in a row, so that going back to the main menu can be told apart from going
        // back to the previous window, the shop.
        _rig.Manager.Open(UIWindowType.InfoWindow);

        info.Back();

        Assert.Equal([menu], ActiveWindows());
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 but 3.5 becomes 4, where rounding halves up
    /// would give 3 for the first.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(7.49f, "7")]
    [InlineData(0f, "0")]
    public void Wallet_texts_show_stars_and_coins_rounded_halves_to_even(float coins, string shown)
    {
        var (menu, _, _) = AddProbes();
        _rig.Shop.Coins = coins;
        _rig.Shop.Stars = 12;
        _rig.Start();
        var stars = WindowsRig.Place(menu, "Stars", 0, 0).gameObject.AddComponent<Text>();
        var coinText = WindowsRig.Place(menu, "Coins", 0, 200).gameObject.AddComponent<Text>();

        menu.WriteWallet(stars, coinText);

        Assert.Equal(("12", shown), (stars.text, coinText.text));
    }

    [Fact]
    public async Task A_completed_rewarded_video_grants_the_reward_once()
    {
        var (menu, _, _) = AddProbes();
        _rig.Start();
        _rig.Ads.Answers.Enqueue(AdvertisementStatus.Completed);

        await menu.Reward();

        Assert.Equal(1, menu.Rewards);
        Assert.Equal(["Continue"], _rig.Ads.Tags);
        Assert.Equal(string.Empty, _rig.Popup._message!.text);
    }

    [Theory]
    [InlineData(AdvertisementStatus.NotLoaded)]
    [InlineData(AdvertisementStatus.Failed)]
    public async Task A_rewarded_video_that_does_not_complete_logs_and_shows_the_translated_popup(AdvertisementStatus status)
    {
        var (menu, _, _) = AddProbes();
        // The language decides the popup's text; the level tests expect the Russian wording for
        // the same message.
        _rig.Localization.CurrentLanguage = "English";
        _rig.Start();
        _rig.Ads.Answers.Enqueue(status);
        using var log = LogCapture.Start();

        await menu.Reward();

        Assert.Equal(0, menu.Rewards);
        Assert.Equal(1, log.Count(LogLevel.Info, $"status = {status}"));
        Assert.Equal("The video did not load", _rig.Popup._message!.text);
        Assert.Equal([menu], ActiveWindows());
    }

    /// <summary>
    /// An exception differs from a Failed status: it passes through Reward to the caller, and
    /// neither the reward nor the popup code runs.
    /// </summary>
    [Fact]
    public async Task A_failing_advertising_call_grants_nothing_and_shows_no_popup()
    {
        var (menu, _, _) = AddProbes();
        _rig.Start();
        _rig.Ads.Failure = new InvalidOperationException("no network");

        await Assert.ThrowsAsync<InvalidOperationException>(menu.Reward);

        Assert.Equal(0, menu.Rewards);
        Assert.Equal(string.Empty, _rig.Popup._message!.text);
    }

    [Fact]
    public void The_popup_plays_to_its_end_while_time_stands_still()
    {
        AddProbes();
        _rig.Start();
        // At scale zero, an animation driven by scaled time would never move, so the popup has to
        // run on unscaled time.
        _rig.World.Time.TimeScale = 0f;
        var popup = _rig.Popup.transform;

        _rig.Manager.ShowPopupMessage("first");
        _rig.Run.RunSeconds(0.7f);
        Assert.Equal(1f, popup.localScale.X, 3);

        // A new message restarts the animation at scale 0. After 0.1 s it has overshot 1, and
        // after 1.4 s in total it has shrunk back to 0.
        _rig.Manager.ShowPopupMessage("second");
        Assert.Equal(0f, popup.localScale.X);
        _rig.Run.RunSeconds(0.1f);
        Assert.Equal("second", _rig.Popup._message!.text);
        Assert.True(popup.localScale.X > 1f);
        _rig.Run.RunSeconds(1.3f);
        Assert.Equal(0f, popup.localScale.X);
    }

    private List<UIWindowBase> ActiveWindows() =>
        _rig.Manager._allWindows!.Where(w => w.gameObject.activeSelf).ToList();
}
