using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI;

/// <summary>Small helpers for the widget templates: placed rectangles, plain panels, labels and buttons.</summary>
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

    public static Button Button(GameObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 size)
    {
        var image = Panel(parent, name, color);
        image.rectTransform.Place(anchor, size);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Label(image.gameObject, "Caption", caption, 40, Color.white);
        return button;
    }
}
