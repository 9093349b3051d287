/*
 * Assembles the bonus scale's template: five coloured zones, a pointer moved by a slider the
 * player cannot drag, and an amount label at either end. Build passes the speed, slider and labels
 * to Roulette but not the zone edges, so changing Zones alters only the drawing and must go
 * together with the bonus rule.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Win;

/// <summary>
/// The win window's bonus scale: outer, middle and centre zones drawn at the bounds the bonus rule uses, a pointer
/// slider sweeping over them, and the middle zones' amount on both sides.
/// </summary>
public static class RouletteTemplate
{
    public static readonly Vector2 Size = new(900f, 120f);

    /// <summary>Zone edges along the scale and the colour of the zone up to each edge.</summary>
    private static readonly (float To, string Color)[] Zones =
    [
        (0.22f, "#F2A33A"), (0.4f, "#6C8CD5"), (0.6f, "#55B96B"), (0.78f, "#6C8CD5"), (1f, "#F2A33A"),
    ];

    public static Roulette Build(World world, float speed = 0.8f)
    {
        var root = world.CreateTemplate("Roulette");
        root.AddComponent<RectTransform>().sizeDelta = Size;
        var roulette = root.AddComponent<Roulette>();
        roulette._speed = speed;

        var frame = UiKit.Panel(root, "Frame", new Color(0f, 0f, 0f, 0.3f)).Round(42f);
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(Size.X - 224f, 84f));
        var scale = root.CreateUiChild("Scale");
        scale.Place(new Vector2(0.5f, 0.5f), new Vector2(Size.X - 240f, 60f));
        float from = 0f;
        // Each zone starts where the last one ended, so the edges must rise and finish at 1. On
        // the 660-wide scale they fall at 145.2, 264, 396, 514.8 and 660; the zero sizeDelta makes
        // a zone fill its anchors exactly.
        foreach (var (to, color) in Zones)
        {
            var zone = UiKit.Panel(scale.gameObject, "Zone", Color.FromHex(color));
            zone.raycastTarget = false;
            zone.rectTransform.anchorMin = new Vector2(from, 0f);
            zone.rectTransform.anchorMax = new Vector2(to, 1f);
            zone.rectTransform.sizeDelta = Vector2.Zero;
            from = to;
        }

        var handleArea = scale.gameObject.CreateUiChild("HandleArea", stretch: true);
        var handle = UiKit.Panel(handleArea.gameObject, "Pointer", Color.white).AsButton(10f);
        handle.raycastTarget = false;
        handle.rectTransform.sizeDelta = new Vector2(22f, 104f);
        // Runs from 0 to 1 like the zone edges, so a value of 0.5 puts the pointer in the centre
        // zone, between 0.4 and 0.6.
        var slider = scale.gameObject.AddComponent<Slider>();
        slider.handleRect = handle.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.interactable = false;
        slider.SetValueWithoutNotify(0f);
        roulette._slider = slider;

        roulette._coinsTextLeft = UiKit.Label(root, "CoinsLeft", "+0", 44, UiPalette.Gold);
        roulette._coinsTextLeft.bold = true;
        // The scale leaves 120 units free on each side; this label fills 0 to 110, just short of
        // the frame's edge at 112.
        roulette._coinsTextLeft.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110f, 60f), new Vector2(55f, 0f));
        roulette._coinsTextRight = UiKit.Label(root, "CoinsRight", "+0", 44, UiPalette.Gold);
        roulette._coinsTextRight.bold = true;
        roulette._coinsTextRight.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(110f, 60f), new Vector2(-55f, 0f));
        return roulette;
    }
}
