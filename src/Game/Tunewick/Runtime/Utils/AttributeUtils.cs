using System.Collections;

namespace Tunewick;

/// <summary>Marks the editable lists of asset records and components.</summary>
[Serializable]
public class ReorderableBase
{
}

/// <summary>An editable list inside an asset record; every operation goes to <see cref="values"/>.</summary>
[Serializable]
public class ReorderableList<T> : ReorderableBase, IEnumerable<T>
{
    // Assets are built in code here, so the list starts empty rather than waiting for a loader to fill it.
    public List<T> values = new();

    public T this[int index]
    {
        get => values[index];
        set => values[index] = value;
    }

    public int Count => values.Count;

    public virtual IEnumerator<T> GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Header shown above an editable list in the authoring editor.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReorderableDisplayAttribute(string header) : Attribute
{
    public string header = header;
}

/// <summary>A scene event drawn folded in the authoring editor.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CollapsedEventAttribute(bool visible = false, string tooltip = "") : Attribute
{
    public bool visible = visible;

    public string tooltip = tooltip;
}

/// <summary>A note drawn beside a field in the authoring editor.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CommentAttribute(string text) : Attribute
{
    public string text = text;
}

/// <summary>Shows or hides a field in the authoring editor by the value of another one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VisibilityAttribute(string targetProperty, bool show = true, bool hideCompletely = false, bool drawChildrenOnly = false, bool ignoreVisibility = false) : Attribute
{
    public string targetProperty = targetProperty;

    public bool show = show;

    public bool hideCompletely = hideCompletely;

    public bool drawChildrenOnly = drawChildrenOnly;

    public bool ignoreVisibility = ignoreVisibility;
}

/// <summary>A coloured title drawn above a field in the authoring editor; the colour comes from a small palette.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TitleAttribute : Attribute
{
    public const string DefaultColor = "bc87de";

    private static readonly string[] Palette = [DefaultColor, "8ac926", "ebbc3d", "e36a68", "3bceac", "208ed4"];

    public string text;

    public CatCup.Engine.Color color;

    public float spacingTop;

    public bool useColor;

    public TitleAttribute(string text, int colorIndex = 0, float spacingTop = 0f, bool useColor = true)
    {
        this.text = text;
        this.spacingTop = spacingTop;
        this.useColor = useColor;
        color = HtmlToColor(colorIndex >= 0 && colorIndex < Palette.Length ? Palette[colorIndex] : DefaultColor);
    }

    /// <summary>An HTML colour text such as "bc87de" or "#bc87de"; the "#" is added when missing.</summary>
    public static CatCup.Engine.Color HtmlToColor(string html)
    {
        ArgumentNullException.ThrowIfNull(html);
        return CatCup.Engine.Color.FromHex(html.StartsWith('#') ? html : "#" + html);
    }
}
