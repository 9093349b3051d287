using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI;

/// <summary>Small helpers for the widget templates: placed rectangles, rounded panels, labels, icons and buttons.</summary>
internal static class UiKit
{
    public static RectTransform Place(this RectTransform rect, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = offset;
        return rect;
    }

    public static Image Panel(GameObject parent, string name, Color color, bool stretch = false)
    {
        var image = parent.CreateUiChild(name, stretch).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, int fontSize, Color color)
    {
        var label = parent.CreateUiChild(name, stretch: true).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a bold white caption.</summary>
    public static Button Button(GameObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 size)
    {
        var image = Panel(parent, name, color);
        image.AsButton(Math.Min(36f, size.Y * 0.3f));
        image.rectTransform.Place(anchor, size);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Label(image.gameObject, "Caption", caption, 40, UiPalette.Text);
        label.bold = true;
        FitCaption(label, 40);
        return button;
    }

    /// <summary>
    /// A caption stays on one line and shrinks to fit its button (longer languages), from its size down to a little
    /// over half: wrapped, a long word would be split instead of shrunk.
    /// </summary>
    public static Text FitCaption(Text caption, int size)
    {
        caption.bold = true;
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        caption.resizeTextForBestFit = true;
        caption.resizeTextMaxSize = size;
        caption.resizeTextMinSize = (size * 3) / 5;
        return caption;
    }

    /// <summary>An icon tinted <paramref name="color"/>, keeping its square shape inside its rectangle.</summary>
    public static Image Icon(GameObject parent, string name, UiIcon icon, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var image = Panel(parent, name, color);
        image.sprite = UiIcons.Get(icon);
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.rectTransform.Place(anchor, size, offset);
        return image;
    }

    /// <summary>
    /// Puts an icon on a button: at its left with the caption moved over to make room, or alone in the middle
    /// when the button has no caption text.
    /// </summary>
    public static T WithIcon<T>(this T button, UiIcon icon, Color? color = null)
        where T : Component
    {
        var rect = UiObjects.RectOf(button.gameObject);
        var height = rect.sizeDelta.Y > 0f ? rect.sizeDelta.Y : 120f;
        var side = height * 0.6f;
        var caption = button.gameObject.GetComponentsInChildren<Text>(true).FirstOrDefault();
        if (caption == null)
        {
            Icon(button.gameObject, "Icon", icon, color ?? UiPalette.Text, new Vector2(0.5f, 0.5f), new Vector2(side, side));
            return button;
        }

        var room = side + (height * 0.35f);
        Icon(button.gameObject, "Icon", icon, color ?? UiPalette.Text, new Vector2(0f, 0.5f), new Vector2(side, side), new Vector2((height * 0.25f) + (side * 0.5f), 0f));
        var captionRect = caption.rectTransform;
        captionRect.anchorMin = Vector2.Zero;
        captionRect.anchorMax = Vector2.One;
        var pad = height * 0.2f;
        captionRect.sizeDelta = new Vector2(-room - pad, 0f);
        captionRect.anchoredPosition = new Vector2((room - pad) * 0.5f, 0f);
        return button;
    }
}
