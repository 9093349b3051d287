using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Content.UI.Win;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;
using static CatCup.Content.UI.Windows.WindowWidgets;

namespace CatCup.Content.UI.Windows;

/// <summary>The win window: title, score, three stars (dark until lit), the bonus roulette and its two buttons.</summary>
public static class WinWindowBuilder
{
    public static WinWindow Build(Component canvas)
    {
        var win = Window<WinWindow>(canvas, "WinWindow", UIWindowType.WinWindow, PanelColor);
        Card(win, "Panel", new Vector2(0.5f, 0.5f), new Vector2(960, 1700));
        UiKit.FitCaption(Label(win, "Title", WindowTexts.LevelComplete, new Vector2(0.5f, 0.85f), new Vector2(900, 140), 80), 80);
        win._currentScoreText = Text(win, "Score", new Vector2(0.5f, 0.77f), new Vector2(600, 110), 72);

        // Faint stars lie under the lit ones (the window switches the stars parent's children), so a two-star
        // level still shows where the third would be.
        var slots = Place(win, "StarSlots", new Vector2(0.5f, 0.68f), new Vector2(480, 160));
        var stars = Place(win, "Stars", new Vector2(0.5f, 0.68f), new Vector2(480, 160));
        for (int i = 0; i < 3; i++)
        {
            Icon(slots, $"Slot {i + 1}", UiIcon.Star, new Vector2((i + 0.5f) / 3f, 0.5f), 140, UiPalette.Faint);
        }

        for (int i = 0; i < 3; i++)
        {
            Icon(stars, $"Star {i + 1}", UiIcon.Star, new Vector2((i + 0.5f) / 3f, 0.5f), 140, UiPalette.Gold).gameObject.SetActive(false);
        }

        win._starsParent = stars.transform;
        win._roulette = BuildRoulette(win);
        Label(win, "WinningsTitle", WindowTexts.YourWinnings, new Vector2(0.5f, 0.43f), new Vector2(700, 90), 48);
        win._currentWinnings = Text(win, "Winnings", new Vector2(0.53f, 0.37f), new Vector2(300, 100), 72);
        win._currentWinnings.bold = true;
        Icon(win, "WinningsCoin", UiIcon.Coin, new Vector2(0.38f, 0.37f), 90, UiPalette.Coin);
        win._rewardButton = Button(win, "RewardButton", WindowTexts.MultiplyScore, new Vector2(0.5f, 0.24f), RewardButtonColor, new Vector2(640, 160), UiIcon.Video);
        win._nextButton = Button(win, "NextButton", WindowTexts.Next, new Vector2(0.5f, 0.12f), ButtonColor, new Vector2(560, 150), UiIcon.Play);
        return win;
    }

    // The bonus scale is the shared roulette template, at the speed the game's roulette runs by default.
    private static Roulette BuildRoulette(Component win)
    {
        var roulette = win.World.Instantiate(RouletteTemplate.Build(win.World, speed: 1f), win.transform);
        var rect = UiObjects.RectOf(roulette.gameObject);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.55f);
        rect.anchoredPosition = Vector2.Zero;
        return roulette;
    }
}
