using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Windows;

/// <summary>The few pieces the level windows are made of, placed by anchors in a 1080 x 1920 reference canvas.</summary>
internal static class WindowWidgets
{
    public static readonly Color PanelColor = new(0.12f, 0.13f, 0.27f, 0.92f);
    public static readonly Color ButtonColor = new(0.98f, 0.62f, 0.22f, 1f);
    public static readonly Color RewardButtonColor = new(0.35f, 0.78f, 0.38f, 1f);
    public static readonly Color LabelColor = Color.white;

    /// <summary>A full-screen window object, stored inactive like every window of the scene.</summary>
    public static T Window<T>(Component parent, string name, UIWindowType type, Color? background = null)
        where T : UIWindowBase, new()
    {
        var rect = parent.CreateUiChild(name, stretch: true);
        rect.gameObject.SetActive(false);
        if (background is { } colour)
        {
            var image = rect.gameObject.AddComponent<Image>();
            image.color = colour;
            image.raycastTarget = false;
        }

        var window = rect.gameObject.AddComponent<T>();
        window._windowType = type;
        return window;
    }

    /// <summary>A rectangle centred on a point given as fractions of its parent (0,0 bottom left).</summary>
    public static RectTransform Place(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var rect = parent.CreateUiChild(name);
        rect.anchorMin = rect.anchorMax = centre;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = size;
        return rect;
    }

    public static Button Button(Component parent, string name, string term, Vector2 centre, Color colour, Vector2? size = null)
    {
        var rect = Place(parent, name, centre, size ?? new Vector2(460, 150));
        var image = rect.gameObject.AddComponent<Image>();
        image.color = colour;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Label(rect, "Label", term, new Vector2(0.5f, 0.5f), rect.sizeDelta, 44);
        return button;
    }

    /// <summary>A text that shows a term in the current language.</summary>
    public static Text Label(Component parent, string name, string term, Vector2 centre, Vector2 size, int fontSize = 56)
    {
        var text = Text(parent, name, centre, size, fontSize);
        text.gameObject.AddComponent<LocalizedText>().term = term;
        return text;
    }

    /// <summary>A text written by code (numbers).</summary>
    public static Text Text(Component parent, string name, Vector2 centre, Vector2 size, int fontSize = 64)
    {
        var text = Place(parent, name, centre, size).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = LabelColor;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A transparent full-area panel that receives pointer-downs.</summary>
    public static EventTrigger TapPanel(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var rect = Place(parent, name, centre, size);
        rect.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        return rect.gameObject.AddComponent<EventTrigger>();
    }
}
