/*
 * Builds the lose window on a card, with an icon on each button, and hands the window its two
 * buttons through _absButton and _repeatButton; the card is created first so that the title, wing
 * and buttons are drawn over it.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;
using static CatCup.Content.UI.Windows.WindowWidgets;

namespace CatCup.Content.UI.Windows;

/// <summary>The lose window: "repeat", and "continue" through a rewarded video.</summary>
public static class LoseWindowBuilder
{
    public static LoseWindow Build(Component canvas)
    {
        var lose = Window<LoseWindow>(canvas, "LoseWindow", UIWindowType.LoseWindow, PanelColor);
        Card(lose, "Panel", new Vector2(0.5f, 0.47f), new Vector2(900, 1000));
        // FitCaption keeps the title on one line in any language, shrinking it from 80 down to 48
        // to fit the 800 units.
        UiKit.FitCaption(Label(lose, "Title", WindowTexts.LevelFailed, new Vector2(0.5f, 0.67f), new Vector2(800, 140), 80), 80);
        Icon(lose, "LostWing", UiIcon.Wing, new Vector2(0.5f, 0.56f), 200, UiPalette.Faint);
        lose._absButton = Button(lose, "ContinueButton", WindowTexts.Continue, new Vector2(0.5f, 0.42f), RewardButtonColor, new Vector2(640, 160), UiIcon.Video);
        lose._repeatButton = Button(lose, "RepeatButton", WindowTexts.Repeat, new Vector2(0.5f, 0.3f), ButtonColor, new Vector2(560, 150), UiIcon.Back);
        return lose;
    }
}
