/*
 * Builds the win, reward, lose and pause windows as UI objects under a given canvas. Each Build
 * creates the window root with its type, places its parts at anchors given as fractions of their
 * parent, and stores in the window's fields the texts and buttons the window needs later. Titles
 * come from Label with a WindowTexts term and are not kept. LevelWindows.BuildInSteps calls the
 * builders one after another and yields between them, so no Build may rely on a window built after
 * it.
 */
using System.Numerics;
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
        Label(win, "Title", WindowTexts.LevelComplete, new Vector2(0.5f, 0.85f), new Vector2(900, 140), 80);
        // Text, unlike Label, is given no term: it makes an empty place for a value, reachable
        // only through the field it is stored in.
        win._currentScoreText = Text(win, "Score", new Vector2(0.5f, 0.77f), new Vector2(600, 110), 72);

        var stars = Place(win, "Stars", new Vector2(0.5f, 0.68f), new Vector2(450, 140));
        for (int i = 0; i < 3; i++)
        {
            // Centres each star in its own third of the row: anchors 1/6, 1/2 and 5/6 of 450 units
            // give 75, 225 and 375, so stars 130 wide stand 20 apart.
            var star = Place(stars, $"Star {i + 1}", new Vector2((i + 0.5f) / 3f, 0.5f), new Vector2(130, 130));
            star.gameObject.AddComponent<Image>().color = new Color(1f, 0.85f, 0.2f, 1f);
            // An inactive star is not drawn, so the row looks empty until a star is activated.
            star.gameObject.SetActive(false);
        }

        // The window gets only the row, so the stars are reached as its children, left to right;
        // another object placed in the row would be counted among them.
        win._starsParent = stars.transform;
        win._roulette = BuildRoulette(win);
        Label(win, "WinningsTitle", WindowTexts.YourWinnings, new Vector2(0.5f, 0.43f), new Vector2(700, 90), 48);
        win._currentWinnings = Text(win, "Winnings", new Vector2(0.5f, 0.37f), new Vector2(400, 100), 72);
        win._rewardButton = Button(win, "RewardButton", WindowTexts.MultiplyScore, new Vector2(0.5f, 0.24f), RewardButtonColor, new Vector2(600, 160));
        win._nextButton = Button(win, "NextButton", WindowTexts.Next, new Vector2(0.5f, 0.12f), ButtonColor);
        return win;
    }

    private static Roulette BuildRoulette(Component win)
    {
        var rect = Place(win, "Roulette", new Vector2(0.5f, 0.55f), new Vector2(900, 90));
        rect.gameObject.AddComponent<Image>().color = new Color(0.25f, 0.27f, 0.5f, 1f);
        var handle = Place(rect, "Pointer", new Vector2(0f, 0.5f), new Vector2(24, 120));
        handle.gameObject.AddComponent<Image>().color = Color.white;
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.handleRect = handle;
        // The player cannot drag the pointer; code can still move it by setting the slider's
        // value.
        slider.interactable = false;
        var roulette = rect.gameObject.AddComponent<Roulette>();
        roulette._slider = slider;
        // A negative anchor puts the bonus texts below the bar: 0.6 of its 90 units is 54 under
        // the lower edge, which clears the pointer's 15-unit overhang.
        roulette._coinsTextLeft = Text(rect, "BonusLeft", new Vector2(0.3f, -0.6f), new Vector2(200, 70), 40);
        roulette._coinsTextRight = Text(rect, "BonusRight", new Vector2(0.7f, -0.6f), new Vector2(200, 70), 40);
        return roulette;
    }
}

/// <summary>The reward window: the coins the level granted and "next".</summary>
public static class RewardWindowBuilder
{
    public static RewardWindow Build(Component canvas)
    {
        var reward = Window<RewardWindow>(canvas, "RewardWindow", UIWindowType.Reward, PanelColor);
        Label(reward, "Title", WindowTexts.YourWinnings, new Vector2(0.5f, 0.7f), new Vector2(900, 140), 72);
        reward._winningCoinsAmount = Text(reward, "Coins", new Vector2(0.5f, 0.55f), new Vector2(500, 160), 110);
        reward._nextButton = Button(reward, "NextButton", WindowTexts.Next, new Vector2(0.5f, 0.2f), ButtonColor);
        return reward;
    }
}

/// <summary>The lose window: "repeat", and "continue" through a rewarded video.</summary>
public static class LoseWindowBuilder
{
    public static LoseWindow Build(Component canvas)
    {
        var lose = Window<LoseWindow>(canvas, "LoseWindow", UIWindowType.LoseWindow, PanelColor);
        Label(lose, "Title", WindowTexts.LevelFailed, new Vector2(0.5f, 0.7f), new Vector2(900, 140), 80);
        lose._absButton = Button(lose, "ContinueButton", WindowTexts.Continue, new Vector2(0.5f, 0.4f), RewardButtonColor, new Vector2(600, 160));
        lose._repeatButton = Button(lose, "RepeatButton", WindowTexts.Repeat, new Vector2(0.5f, 0.25f), ButtonColor);
        return lose;
    }
}

/// <summary>The pause window: continue the level or leave it.</summary>
public static class PauseWindowBuilder
{
    public static PauseWindow Build(Component canvas)
    {
        var pause = Window<PauseWindow>(canvas, "PauseWindow", UIWindowType.PauseWindow, PanelColor);
        Label(pause, "Title", WindowTexts.Paused, new Vector2(0.5f, 0.7f), new Vector2(900, 140), 80);
        // The field is _nextButton, as in the win and reward windows, but here its caption is
        // "continue".
        pause._nextButton = Button(pause, "ContinueButton", WindowTexts.Continue, new Vector2(0.5f, 0.4f), ButtonColor);
        pause._exitButton = Button(pause, "ExitButton", WindowTexts.Exit, new Vector2(0.5f, 0.25f), ButtonColor);
        return pause;
    }
}
