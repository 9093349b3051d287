/*
 * Builds the window that lists other games, in the order the player sees it: card, icon, title,
 * one button per entry of OurGames, then the back button. SmallWindowParts supplies the inactive
 * root, title and back button, and WindowWidgets the card and icon. The buttons get no click
 * handler here; each goes into the window's _games list with its two store addresses.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;
using static CatCup.Content.UI.Windows.SmallWindowParts;

namespace CatCup.Content.UI.Windows;

/// <summary>The other-games window: one button per linked game, each opening its store page.</summary>
public static class OurGamesWindowBuilder
{
    public const string OurGamesTerm = "Our games";

    /// <summary>The linked games: a caption and the store page each button opens.</summary>
    public static IReadOnlyList<(string Caption, string AndroidUrl, string IosUrl)> OurGames { get; } =
    [
        ("Dog Drums", "https://play.google.com/store/apps/details?id=com.catcup.dogdrums", "https://apps.apple.com/app/id1000000001"),
        ("Bird Bass", "https://play.google.com/store/apps/details?id=com.catcup.birdbass", "https://apps.apple.com/app/id1000000002"),
    ];

    public static OurGamesWindow Build(Component canvas)
    {
        var root = Root(canvas, "OurGamesWindow");
        var window = root.gameObject.AddComponent<OurGamesWindow>();
        window._windowType = UIWindowType.OurGamesWindow;
        WindowWidgets.Card(root, "Panel", new Vector2(0.5f, 0.62f), new Vector2(900f, 900f));
        WindowWidgets.Icon(root, "Icon", UiIcon.OtherGames, new Vector2(0.5f, 0.73f), 160f, UiPalette.Secondary);
        // Title writes the term as plain text only; Localized then binds it for translation.
        Localized(Title(root, OurGamesTerm, 0.81f), OurGamesTerm);
        for (var i = 0; i < OurGames.Count; i++)
        {
            var (caption, androidUrl, iosUrl) = OurGames[i];
            // Rows step down by 0.11 of the height: entry 0 sits at 0.61, entry 1 at 0.50. On a
            // 1920-high canvas the card ends near 0.39, so a third row, centred at 0.39, would
            // straddle its lower edge.
            var button = UiKit.Button(root.gameObject, caption, caption, ButtonColor, new Vector2(0.5f, 0.61f - (i * 0.11f)), new Vector2(700f, 140f)).WithIcon(UiIcon.Play);
            window._games.Add(new OurGamesWindow.OurGameButtonData { button = button, AndroidUrl = androidUrl, IosUrl = iosUrl });
        }

        window._backButton = Back(root);
        return window;
    }
}
