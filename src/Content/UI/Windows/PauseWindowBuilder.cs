/*
 * Assembles the pause window from WindowWidgets pieces on an inactive root and hands its two
 * buttons to PauseWindow through fields, attaching no click handlers itself.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;
using static CatCup.Content.UI.Windows.WindowWidgets;

namespace CatCup.Content.UI.Windows;

/// <summary>The pause window: continue the level or leave it.</summary>
public static class PauseWindowBuilder
{
    public static PauseWindow Build(Component canvas)
    {
        var pause = Window<PauseWindow>(canvas, "PauseWindow", UIWindowType.PauseWindow, PanelColor);
        Card(pause, "Panel", new Vector2(0.5f, 0.47f), new Vector2(900, 1000));
        UiKit.FitCaption(Label(pause, "Title", WindowTexts.Paused, new Vector2(0.5f, 0.67f), new Vector2(800, 140), 80), 80);
        Icon(pause, "PauseIcon", UiIcon.Pause, new Vector2(0.5f, 0.56f), 170, UiPalette.Secondary);
        // The button centres are 0.12 of the height apart, about 230 units on a 1920-high canvas,
        // which leaves some 80 between two buttons 150 high.
        pause._nextButton = Button(pause, "ContinueButton", WindowTexts.Continue, new Vector2(0.5f, 0.42f), ButtonColor, new Vector2(560, 150), UiIcon.Play);
        pause._exitButton = Button(pause, "ExitButton", WindowTexts.Exit, new Vector2(0.5f, 0.3f), UiPalette.Secondary, new Vector2(560, 150), UiIcon.Back);
        return pause;
    }
}
