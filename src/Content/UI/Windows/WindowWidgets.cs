using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Windows;

/// <summary>The few pieces the level windows are made of, placed by anchors in a 1080 x 1920 reference canvas.</summary>
internal static class WindowWidgets
{
    public static readonly Color PanelColor = UiPalette.Backdrop;
    public static readonly Color ButtonColor = UiPalette.Action;
    public static readonly Color RewardButtonColor = UiPalette.Reward;
    public static readonly Color LabelColor = UiPalette.Text;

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

    /// <summary>A rounded button with a translated caption and, when given, an icon at its left.</summary>
    public static Button Button(Component parent, string name, string term, Vector2 centre, Color colour, Vector2? size = null, UiIcon? icon = null)
    {
        var rect = Place(parent, name, centre, size ?? new Vector2(460, 150));
        var image = rect.gameObject.AddComponent<Image>();
        image.color = colour;
        image.AsButton(Math.Min(40f, rect.sizeDelta.Y * 0.32f));
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiKit.FitCaption(Label(rect, "Label", term, new Vector2(0.5f, 0.5f), rect.sizeDelta, 48), 48);
        return icon is { } i ? button.WithIcon(i) : button;
    }

    /// <summary>A round button showing only an icon.</summary>
    public static Button IconButton(Component parent, string name, UiIcon icon, Vector2 centre, Color colour, float size)
    {
        var rect = Place(parent, name, centre, new Vector2(size, size));
        var image = rect.gameObject.AddComponent<Image>();
        image.color = colour;
        image.AsButton(size * 0.5f);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button.WithIcon(icon);
    }

    /// <summary>An icon tinted <paramref name="colour"/>.</summary>
    public static Image Icon(Component parent, string name, UiIcon icon, Vector2 centre, float size, Color colour)
    {
        var image = Place(parent, name, centre, new Vector2(size, size)).gameObject.AddComponent<Image>();
        image.sprite = UiIcons.Get(icon);
        image.preserveAspect = true;
        image.color = colour;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A rounded panel laid behind a window's content.</summary>
    public static Image Card(Component parent, string name, Vector2 centre, Vector2 size, Color? colour = null)
    {
        var image = Place(parent, name, centre, size).gameObject.AddComponent<Image>();
        image.color = colour ?? UiPalette.Panel;
        image.raycastTarget = false;
        return image.Round(56f);
    }

    /// <summary>
    /// A balance: an icon in a dark rounded pill with the number beside it; returns the number's text.
    /// </summary>
    public static Text Balance(Component parent, string name, UiIcon icon, Color iconColour, Vector2 centre, Vector2? size = null)
    {
        var pill = Place(parent, name, centre, size ?? new Vector2(340, 110));
        var back = pill.gameObject.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.35f);
        back.raycastTarget = false;
        back.Round(pill.sizeDelta.Y * 0.5f);
        var side = pill.sizeDelta.Y * 0.8f;
        var image = Icon(pill, "Icon", icon, new Vector2(0f, 0.5f), side, iconColour);
        image.rectTransform.anchoredPosition = new Vector2((pill.sizeDelta.Y * 0.1f) + (side * 0.5f), 0f);
        var text = Text(pill, "Value", new Vector2(0.5f, 0.5f), pill.sizeDelta, 60);
        text.bold = true;
        text.rectTransform.sizeDelta = new Vector2(pill.sizeDelta.X - side - 30f, pill.sizeDelta.Y);
        text.rectTransform.anchoredPosition = new Vector2((side + 30f) * 0.5f, 0f);
        return text;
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
