using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// The look of the kit's scenes: a 1080x1920 canvas, widgets placed by anchors (fractions of their parent),
/// so a widget's centre on screen is its anchors' centre times the screen size.
/// </summary>
public static class KitUi
{
    public static readonly Color PanelColor = new(0.13f, 0.12f, 0.26f, 0.92f);
    public static readonly Color ButtonColor = new(0.36f, 0.30f, 0.70f, 1f);
    public static readonly Color AccentColor = new(1f, 0.47f, 0.66f, 1f);
    public static readonly Color RowColor = new(0.22f, 0.20f, 0.40f, 1f);
    public static readonly Color HeaderColor = new(0.10f, 0.09f, 0.20f, 1f);

    /// <summary>The child of every kit canvas that <see cref="CanvasHelper"/> fits to the screen's safe area; widgets go in it.</summary>
    public const string SafeAreaName = "SafeArea";

    /// <summary>A kit canvas: its widgets go in <see cref="Content"/>, kept clear of notches and rounded corners.</summary>
    public static Canvas Canvas(World world, string name, int sortingOrder = 0)
    {
        var canvas = world.CreateCanvas(name, sortingOrder);
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;

        // The helper finds its safe area child when it is created, so the child comes first.
        canvas.rectTransform.CreateUiChild(SafeAreaName, stretch: true);
        canvas.gameObject.AddComponent<CanvasHelper>();
        return canvas;
    }

    /// <summary>The safe area of a kit canvas, where its widgets go.</summary>
    public static RectTransform Content(Canvas canvas) =>
        canvas.transform.Find(SafeAreaName)?.GetComponent<RectTransform>() ?? canvas.rectTransform;

    /// <summary>A rectangle over the part of <paramref name="parent"/> between the anchors.</summary>
    public static RectTransform Area(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var rt = parent.CreateUiChild(name);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    public static Image Panel(RectTransform parent, string name, Vector2 min, Vector2 max, Color color)
    {
        var image = Area(parent, name, min, max).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(RectTransform parent, string name, string text, int size, Vector2 min, Vector2 max, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Area(parent, name, min, max).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.color = Color.white;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    public static Button Button(RectTransform parent, string name, string text, Vector2 min, Vector2 max, int size = 48)
    {
        var rt = Area(parent, name, min, max);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = ButtonColor;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Label(rt, "Label", text, size, Vector2.Zero, Vector2.One);
        return button;
    }

    /// <summary>A big label over the lanes that shows each value of <paramref name="countDown"/> and hides when it ends.</summary>
    public static Text CountDownLabel(RectTransform parent, CountDown countDown)
    {
        var label = Label(parent, "Count Down", string.Empty, 200, new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.65f));
        label.gameObject.SetActive(false);
        countDown.onCountDown.AddListener(text =>
        {
            label.gameObject.SetActive(true);
            label.text = text;
        });
        countDown.onCountDownFinished.AddListener(() => label.gameObject.SetActive(false));
        return label;
    }

    /// <summary>
    /// A list that scrolls up and down inside <paramref name="parent"/>: the result is the content that takes the
    /// rows, stacked from the top, as high as they need.
    /// </summary>
    public static RectTransform Column(RectTransform parent, string name, float spacing)
    {
        var view = parent.CreateUiChild(name, stretch: true);
        view.gameObject.AddComponent<Image>().color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var content = view.CreateUiChild("Rows");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.padding = new RectOffset(12f, 12f, 12f, 12f);
        column.childControlWidth = true;
        column.childForceExpandWidth = true;
        column.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return content;
    }

    /// <summary>A list row template: a coloured bar, a label, and a button over the whole bar when asked.</summary>
    public static GameObject RowTemplate(World world, string name, float height, Color color, bool withButton, int fontSize = 40)
    {
        var template = world.CreateTemplate(name);
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(0f, height);
        var image = template.AddComponent<Image>();
        image.color = color;
        Label(rt, "Label", name, fontSize, new Vector2(0.04f, 0f), new Vector2(0.96f, 1f), TextAnchor.MiddleLeft);
        if (withButton)
        {
            template.AddComponent<Button>().targetGraphic = image;
        }

        return template;
    }

    /// <summary>The screen point (pixels, origin bottom-left) of a point given in fractions of the screen.</summary>
    public static Vector2 OnScreen(Vector2 fraction, int width, int height) => new(fraction.X * width, fraction.Y * height);

    /// <summary>The centre of the anchors <paramref name="min"/>..<paramref name="max"/> of an area that itself spans <paramref name="areaMin"/>..<paramref name="areaMax"/> of the screen.</summary>
    public static Vector2 Centre(Vector2 areaMin, Vector2 areaMax, Vector2 min, Vector2 max) =>
        areaMin + ((areaMax - areaMin) * ((min + max) * 0.5f));
}
