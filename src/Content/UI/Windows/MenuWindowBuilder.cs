using System.Numerics;
using CatCup.Engine;
using static CatCup.Content.UI.Windows.WindowWidgets;

namespace CatCup.Content.UI.Windows;

/// <summary>The main menu: balances on top, the menu buttons along the bottom, the tap-to-play panel between.</summary>
public static class MenuWindowBuilder
{
    public static Menu Build(Component canvas, bool withTestButtons)
    {
        var menu = Window<Menu>(canvas, "Menu", UIWindowType.MainMenu);

        // The tap panel goes first so the buttons drawn after it take their own taps.
        menu._pressAnyKeyPanel = TapPanel(menu, "PressAnyKeyPanel", new Vector2(0.5f, 0.55f), new Vector2(1080, 1300));
        Label(menu._pressAnyKeyPanel, "Hint", WindowTexts.TapToPlay, new Vector2(0.5f, 0.3f), new Vector2(900, 120));
        menu._textStars = Text(menu, "Stars", new Vector2(0.25f, 0.95f), new Vector2(400, 100));
        menu._textCoins = Text(menu, "Coins", new Vector2(0.75f, 0.95f), new Vector2(400, 100));
        menu._musicButton = Button(menu, "MusicButton", WindowTexts.Music, new Vector2(0.27f, 0.13f), ButtonColor);
        menu._shopButton = Button(menu, "ShopButton", WindowTexts.Shop, new Vector2(0.73f, 0.13f), ButtonColor);
        menu._settingsButton = Button(menu, "SettingsButton", WindowTexts.Settings, new Vector2(0.27f, 0.05f), ButtonColor);
        menu._ourGamesButton = Button(menu, "OurGamesButton", WindowTexts.OurGames, new Vector2(0.73f, 0.05f), ButtonColor);
        menu._dailyRewardButton = Button(menu, "DailyRewardButton", WindowTexts.DailyReward, new Vector2(0.5f, 0.87f), RewardButtonColor);
        if (withTestButtons)
        {
            menu._clearPlayerPrefs = Button(menu, "ClearPlayerPrefs", WindowTexts.ClearSaves, new Vector2(0.85f, 0.87f), PanelColor, new Vector2(280, 90));
        }

        return menu;
    }
}
