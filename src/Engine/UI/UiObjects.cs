namespace CatCup.Engine.UI;

/// <summary>Making interface objects: every object in a canvas carries a <see cref="RectTransform"/>.</summary>
public static class UiObjects
{
    /// <summary>A new root object with a canvas and its rectangle.</summary>
    public static Canvas CreateCanvas(this World world, string name, int sortingOrder = 0)
    {
        var go = world.CreateGameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child with a rectangle; stretched over its parent when <paramref name="stretch"/>.</summary>
    public static RectTransform CreateUiChild(this GameObject parent, string name, bool stretch = false)
    {
        var child = parent.CreateChild(name);
        var rt = child.AddComponent<RectTransform>();
        if (stretch)
        {
            rt.Stretch();
        }

        return rt;
    }

    public static RectTransform CreateUiChild(this Component parent, string name, bool stretch = false) =>
        parent.gameObject.CreateUiChild(name, stretch);

    /// <summary>Anchors to the parent's corners with no offsets.</summary>
    public static RectTransform Stretch(this RectTransform rt)
    {
        rt.anchorMin = System.Numerics.Vector2.Zero;
        rt.anchorMax = System.Numerics.Vector2.One;
        rt.sizeDelta = System.Numerics.Vector2.Zero;
        rt.anchoredPosition = System.Numerics.Vector2.Zero;
        return rt;
    }

    /// <summary>The object's rectangle, added when missing.</summary>
    public static RectTransform RectOf(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The centre of what is drawn of <paramref name="target"/>, in screen pixels: where a player would press it.</summary>
    public static System.Numerics.Vector2 ScreenCentre(this Component target) => RectOf(target.gameObject).GetScreenRect().center;
}
