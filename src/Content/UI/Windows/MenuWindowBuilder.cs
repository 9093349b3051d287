/*
 * Builds the main menu as an inactive window and fills the fields of Menu with its texts, buttons
 * and tap panel. Creation order is also drawing order, so the large tap panel comes first and the
 * buttons that overlap it come later. Button actions are not attached here.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using static CatCup.Content.UI.Windows.WindowWidgets;

namespace CatCup.Content.UI.Windows;

/// <summary>The main menu: balances on top, the menu buttons along the bottom, the tap-to-play panel between.</summary>
public static class MenuWindowBuilder
{
    /// <summary>
    /// Shared by the four bottom buttons, which form a 2 x 2 grid. Columns are centred at 292 and
    /// 788, so a width of 480 leaves a gap of about 17; rows 154 apart leave about 18 at this
    /// height. A larger size makes neighbours overlap.
    /// </summary>
    private static readonly Vector2 MenuButton = new(480, 136);

    public static Menu Build(Component canvas, bool withTestButtons)
    {
        var menu = Window<Menu>(canvas, "Menu", UIWindowType.MainMenu);

        // The tap panel goes first so the buttons drawn after it take their own taps.
        menu._pressAnyKeyPanel = TapPanel(menu, "PressAnyKeyPanel", new Vector2(0.5f, 0.55f), new Vector2(1080, 1300));
        // Anchors here are fractions of the tap panel, not of the screen: 0.3 of 1300 is 390 above
        // the panel's bottom edge, or about 796 on the canvas.
        Card(menu._pressAnyKeyPanel, "HintBack", new Vector2(0.5f, 0.3f), new Vector2(760, 120), new Color(0f, 0f, 0f, 0.3f)).Round(60f);
        var hint = Label(menu._pressAnyKeyPanel, "Hint", WindowTexts.TapToPlay, new Vector2(0.5f, 0.3f), new Vector2(720, 120));
        UiKit.FitCaption(hint, 56);
        Icon(menu._pressAnyKeyPanel, "HintPaw", UiIcon.Paw, new Vector2(0.5f, 0.39f), 110, UiPalette.Action);
        menu._textStars = Balance(menu, "Stars", UiIcon.Star, UiPalette.Gold, new Vector2(0.25f, 0.95f));
        menu._textCoins = Balance(menu, "Coins", UiIcon.Coin, UiPalette.Coin, new Vector2(0.75f, 0.95f));
        menu._musicButton = Button(menu, "MusicButton", WindowTexts.Music, new Vector2(0.27f, 0.13f), ButtonColor, MenuButton, icon: UiIcon.Music);
        menu._shopButton = Button(menu, "ShopButton", WindowTexts.Shop, new Vector2(0.73f, 0.13f), ButtonColor, MenuButton, icon: UiIcon.Shop);
        menu._settingsButton = Button(menu, "SettingsButton", WindowTexts.Settings, new Vector2(0.27f, 0.05f), UiPalette.Secondary, MenuButton, icon: UiIcon.Settings);
        menu._ourGamesButton = Button(menu, "OurGamesButton", WindowTexts.OurGames, new Vector2(0.73f, 0.05f), UiPalette.Secondary, MenuButton, icon: UiIcon.OtherGames);
        // Covers heights 1600 to 1740 while the tap panel reaches 1706, so this button depends on
        // being created after the panel to get its taps.
        menu._dailyRewardButton = Button(menu, "DailyRewardButton", WindowTexts.DailyReward, new Vector2(0.5f, 0.87f), RewardButtonColor, new Vector2(680, 140), UiIcon.Gift);
        if (withTestButtons)
        {
            // Without test buttons this field is left unassigned, so code that reads it must allow
            // for that.
            menu._clearPlayerPrefs = Button(menu, "ClearPlayerPrefs", WindowTexts.ClearSaves, new Vector2(0.85f, 0.87f), PanelColor, new Vector2(280, 90));
        }

        return menu;
    }
}
