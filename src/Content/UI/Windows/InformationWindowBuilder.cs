using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using UI.UIWindowManager.UIWindows;
using static CatCup.Content.UI.Windows.SmallWindowParts;

namespace CatCup.Content.UI.Windows;

/// <summary>The one-time information window: the welcome text and a back button.</summary>
public static class InformationWindowBuilder
{
    public const string FirstInfoTerm = "Welcome info";

    public static InformationWindow Build(Component canvas)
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
}
