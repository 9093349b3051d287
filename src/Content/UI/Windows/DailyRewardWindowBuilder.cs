using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;
using static CatCup.Content.UI.Windows.SmallWindowParts;

namespace CatCup.Content.UI.Windows;

/// <summary>The daily reward window: a gift, the claim button through a rewarded video, and a back button.</summary>
public static class DailyRewardWindowBuilder
{
    public const string DailyRewardTerm = "Daily reward";

    /// <summary>Coins granted by one daily claim.</summary>
    public const float DailyReward = 50f;

    public static DailyRewardWindow Build(Component canvas)
    {
        var root = Root(canvas, "DailyRewardWindow");
        var window = root.gameObject.AddComponent<DailyRewardWindow>();
        window._windowType = UIWindowType.DailyReward;
        window._dailyReward = DailyReward;

        // The background takes the taps that close the window; the buttons sit above it.
        window._pressAnyKeyPanel = root.gameObject.AddComponent<EventTrigger>();
        WindowWidgets.Card(root, "Panel", new Vector2(0.5f, 0.55f), new Vector2(900f, 900f));
        Localized(Title(root, DailyRewardTerm, 0.72f), DailyRewardTerm);
        WindowWidgets.Icon(root, "Gift", UiIcon.Gift, new Vector2(0.5f, 0.6f), 220f, UiPalette.Reward);
        window._dailyRewardButton = UiKit.Button(root.gameObject, "Reward", string.Empty, UiPalette.Reward, new Vector2(0.5f, 0.45f), new Vector2(700f, 180f)).WithIcon(UiIcon.Video);
        window._dailyRewardButtonText = window._dailyRewardButton.gameObject.GetComponentsInChildren<Text>(true)[0];
        window._exitButton = Back(root);
        return window;
    }
}
