using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.UI.Windows;

/// <summary>
/// The small windows the main menu opens: the catalogue's frame, the other-games links, the daily reward and the
/// one-time information. Each is built inactive under the canvas; the scope injects them.
/// </summary>
public static class MenuWindowsLayout
{
    public const string BackTerm = "Back";
    public const string OurGamesTerm = "Our games";
    public const string DailyRewardTerm = "Daily reward";
    public const string FirstInfoTerm = "Welcome info";

    /// <summary>Coins granted by one daily claim.</summary>
    public const float DailyReward = 50f;

    public static readonly Color PanelColor = UiPalette.Window;
    public static readonly Color ButtonColor = UiPalette.Action;

    /// <summary>The linked games: a caption and the store page each button opens.</summary>
    public static IReadOnlyList<(string Caption, string AndroidUrl, string IosUrl)> OurGames { get; } =
    [
        ("Dog Drums", "https://play.google.com/store/apps/details?id=com.catcup.dogdrums", "https://apps.apple.com/app/id1000000001"),
        ("Bird Bass", "https://play.google.com/store/apps/details?id=com.catcup.birdbass", "https://apps.apple.com/app/id1000000002"),
    ];

    /// <summary>The frame around the catalogue screen; place the catalogue list under it.</summary>
    public static MusicWindow BuildMusicWindow(Component canvas)
    {
        var root = Root(canvas, "MusicWindow");
        var window = root.gameObject.AddComponent<MusicWindow>();
        window._windowType = UIWindowType.MusicWindow;
        window._starsText = WindowWidgets.Balance(root, "Stars", UiIcon.Star, UiPalette.Gold, new Vector2(0.5f, 0.94f));
        window._backButton = Back(root);
        return window;
    }

    public static OurGamesWindow BuildOurGamesWindow(Component canvas)
    {
        var root = Root(canvas, "OurGamesWindow");
        var window = root.gameObject.AddComponent<OurGamesWindow>();
        window._windowType = UIWindowType.OurGamesWindow;
        WindowWidgets.Card(root, "Panel", new Vector2(0.5f, 0.62f), new Vector2(900f, 900f));
        WindowWidgets.Icon(root, "Icon", UiIcon.OtherGames, new Vector2(0.5f, 0.73f), 160f, UiPalette.Secondary);
        Localized(Title(root, OurGamesTerm, 0.81f), OurGamesTerm);
        for (var i = 0; i < OurGames.Count; i++)
        {
            var (caption, androidUrl, iosUrl) = OurGames[i];
            var button = UiKit.Button(root.gameObject, caption, caption, ButtonColor, new Vector2(0.5f, 0.61f - (i * 0.11f)), new Vector2(700f, 140f)).WithIcon(UiIcon.Play);
            window._games.Add(new OurGamesWindow.OurGameButtonData { button = button, AndroidUrl = androidUrl, IosUrl = iosUrl });
        }

        window._backButton = Back(root);
        return window;
    }

    public static DailyRewardWindow BuildDailyRewardWindow(Component canvas)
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

    public static InformationWindow BuildInformationWindow(Component canvas)
    {
        var root = Root(canvas, "InformationWindow");
        var window = root.gameObject.AddComponent<InformationWindow>();
        window._windowType = UIWindowType.InfoWindow;

        // The first text, translated; the window writes the second over it when that one is due.
        WindowWidgets.Card(root, "Panel", new Vector2(0.5f, 0.55f), new Vector2(940f, 900f));
        WindowWidgets.Icon(root, "Paw", UiIcon.Paw, new Vector2(0.5f, 0.7f), 160f, UiPalette.Action);
        window._infoText = Label(root, "Info", FirstInfoTerm, new Vector2(0.5f, 0.5f), new Vector2(820f, 500f), 48);
        Localized(window._infoText, FirstInfoTerm);
        window._backButton = Back(root);
        return window;
    }

    private static RectTransform Root(Component canvas, string name)
    {
        var root = canvas.CreateUiChild(name, stretch: true);
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = PanelColor;
        return root;
    }

    private static Text Label(RectTransform parent, string name, string text, Vector2 anchor, Vector2 size, int fontSize)
    {
        var rect = parent.CreateUiChild(name).Place(anchor, size);
        return UiKit.Label(rect.gameObject, "Text", text, fontSize, Color.white);
    }

    private static Text Title(RectTransform parent, string term, float y)
    {
        return UiKit.FitCaption(Label(parent, "Title", term, new Vector2(0.5f, y), new Vector2(840f, 120f), 64), 64);
    }

    private static void Localized(Text label, string term) => label.gameObject.AddComponent<LocalizedText>().term = term;

    private static Button Back(RectTransform parent)
    {
        var button = UiKit.Button(parent.gameObject, "Back", BackTerm, UiPalette.Secondary, new Vector2(0.5f, 0.06f), new Vector2(360f, 120f)).WithIcon(UiIcon.Back);
        Localized(button.gameObject.GetComponentsInChildren<Text>(true)[0], BackTerm);
        return button;
    }
}
