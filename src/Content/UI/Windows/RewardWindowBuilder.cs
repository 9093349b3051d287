/*
 * Assembles the reward window from WindowWidgets pieces on an inactive root, leaving RewardWindow
 * the amount text and the next button through its fields.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;
using static CatCup.Content.UI.Windows.WindowWidgets;

namespace CatCup.Content.UI.Windows;

/// <summary>The reward window: the coins the level granted and "next".</summary>
public static class RewardWindowBuilder
{
    public static RewardWindow Build(Component canvas)
    {
        var reward = Window<RewardWindow>(canvas, "RewardWindow", UIWindowType.Reward, PanelColor);
        Card(reward, "Panel", new Vector2(0.5f, 0.47f), new Vector2(900, 1000));
        UiKit.FitCaption(Label(reward, "Title", WindowTexts.YourWinnings, new Vector2(0.5f, 0.67f), new Vector2(800, 140), 72), 72);
        // The glow is created before the coin at the same centre because later siblings draw on
        // top; swapped, the 380-wide burst would cover the 200-wide coin.
        Icon(reward, "CoinGlow", UiIcon.Burst, new Vector2(0.5f, 0.54f), 380, new Color(1f, 0.86f, 0.35f, 0.7f));
        Icon(reward, "Coin", UiIcon.Coin, new Vector2(0.5f, 0.54f), 200, UiPalette.Coin);
        // Text rather than Label: the amount is a number, so no LocalizedText is attached to it.
        reward._winningCoinsAmount = Text(reward, "Coins", new Vector2(0.5f, 0.4f), new Vector2(500, 160), 110);
        reward._winningCoinsAmount.bold = true;
        reward._nextButton = Button(reward, "NextButton", WindowTexts.Next, new Vector2(0.5f, 0.27f), ButtonColor, new Vector2(560, 150), UiIcon.Play);
        return reward;
    }
}
