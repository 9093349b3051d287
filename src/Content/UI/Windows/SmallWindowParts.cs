/*
 * Provides the shared frame for windows built with a RectTransform root: callers take Root first,
 * hang their own pieces under it and finish with Back. Text made here is plain until Localized is
 * called on it, unlike WindowWidgets.Label, which binds the term itself. Back does both steps, so
 * its callers need no extra call.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Windows;

/// <summary>
/// What the small windows the main menu opens share: a full-screen root built inactive under the canvas, titles,
/// labels and the back button at the bottom.
/// </summary>
internal static class SmallWindowParts
{
    public const string BackTerm = "Back";

    public static readonly Color PanelColor = UiPalette.Window;
    public static readonly Color ButtonColor = UiPalette.Action;

    public static RectTransform Root(Component canvas, string name)
    {
        var root = canvas.CreateUiChild(name, stretch: true);
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = PanelColor;
        return root;
    }

    /// <summary>
    /// Makes two objects: a placed rectangle with the given name and a "Text" child. The child's
    /// text is returned, so Localized attaches to the child.
    /// </summary>
    public static Text Label(RectTransform parent, string name, string text, Vector2 anchor, Vector2 size, int fontSize)
    {
        var rect = parent.CreateUiChild(name).Place(anchor, size);
        return UiKit.Label(rect.gameObject, "Text", text, fontSize, Color.white);
    }

    public static Text Title(RectTransform parent, string term, float y)
    {
        return UiKit.FitCaption(Label(parent, "Title", term, new Vector2(0.5f, y), new Vector2(840f, 120f), 64), 64);
    }

    public static void Localized(Text label, string term) => label.gameObject.AddComponent<LocalizedText>().term = term;

    public static Button Back(RectTransform parent)
    {
        var button = UiKit.Button(parent.gameObject, "Back", BackTerm, UiPalette.Secondary, new Vector2(0.5f, 0.06f), new Vector2(360f, 120f)).WithIcon(UiIcon.Back);
        // Inactive objects are included because Root has already switched the window off.
        Localized(button.gameObject.GetComponentsInChildren<Text>(true)[0], BackTerm);
        return button;
    }
}
