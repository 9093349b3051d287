/*
 * Checks the rectangle arithmetic: anchors, pivot, offsets, canvas scale, parent changes and
 * rotation, each against pixels worked out by hand. Every test makes its own UiFixture, by default
 * a 1080 x 1920 canvas at scale 1, with y growing upwards from the bottom edge. Results are read
 * straight after a value is set, with no frame stepped in between, so geometry has to be current
 * whenever it is read. The second class applies the same arithmetic to instantiated templates and
 * to changes of parent. AssertRect is shared with the other UI tests.
 */
using System.Numerics;
using CatCup.Engine.UI;

namespace CatCup.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot lies at its anchor point plus
    /// anchoredPosition. With insets, the width is 1080 - 100 = 980 and the centre 540 + 10 = 550,
    /// so the left edge is at 60. For the top-left corner, the top is at 1920 - 30 = 1890 and the
    /// bottom 50 lower, at 1840.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect (pixels)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(440, 910, 200, 100) },
        { "stretched", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1080, 1920) },
        { "stretched with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(10, 0), new(-100, -40), new Rect(60, 20, 980, 1880) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), new Rect(20, 1840, 100, 50) },
        { "bottom bar", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 5), new(0, 120), new Rect(0, 5, 1080, 120) },
        { "pivot right", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), Vector2.Zero, new(300, 60), new Rect(780, 930, 300, 60) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_place_the_rectangle_on_screen(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var ui = new UiFixture();
        var rt = ui.Canvas.CreateUiChild(name);
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;

        AssertRect(expected, rt.GetScreenRect());
    }

    /// <summary>
    /// The scale is the width ratio to the power (1 - match) times the height ratio to the power
    /// match. At 2160 x 1920 the ratios are 2 and 1, so a match of 0.5 gives the square root of 2,
    /// where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void Scaler_blends_width_and_height_ratios_geometrically(int width, int height, float match, float expected)
    {
        var ui = new UiFixture(width, height, new Vector2(1080, 1920));
        ui.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
        // The canvas rectangle is in canvas units, so multiplying it by the scale factor gives the
        // screen size back.
        var canvasRect = ui.Canvas.rectTransform.rect;
        Assert.Equal(width / expected, canvasRect.width, 2);
        Assert.Equal(height / expected, canvasRect.height, 2);
    }

    [Fact]
    public void Children_follow_a_scaled_canvas_and_a_resized_screen()
    {
        // Both ratios are 0.5 here, so the scale is 0.5 whatever the match value is.
        var ui = new UiFixture(540, 960, new Vector2(1080, 1920));
        var rt = ui.Canvas.CreateUiChild("Box");
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 200);
        rt.sizeDelta = new Vector2(400, 100);
        AssertRect(new Rect(50, 100, 200, 50), rt.GetScreenRect());

        // At full size the scale becomes 1, so the same anchored values now cover twice the
        // pixels, again without a frame in between.
        ui.World.Screen.SetResolution(1080, 1920);
        AssertRect(new Rect(100, 200, 400, 100), rt.GetScreenRect());
        Assert.Equal(new Vector3(100, 200, 0), rt.position);
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors_keep_the_other_edges()
    {
        var ui = new UiFixture();
        var rt = ui.Canvas.CreateUiChild("Fill").Stretch();
        // Each setter must move only its own corner. If setting offsetMax shifted the lower left
        // corner, the rectangle would no longer start at (10, 20). The size is 1080 - 10 - 30 by
        // 1920 - 20 - 40.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(10, 20, 1040, 1860), rt.GetScreenRect());
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);

        var bar = ui.Canvas.CreateUiChild("Bar");
        bar.anchorMin = new Vector2(0, 0.5f);
        bar.anchorMax = new Vector2(0.5f, 0.5f);
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 700);
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 50);
        Assert.Equal(new Vector2(700, 50), bar.rect.size);
        // The anchors already span half of the canvas, 540, so sizeDelta holds only the remaining
        // 160 of the 700.
        Assert.Equal(160, bar.sizeDelta.X, 3);
    }

    [Fact]
    public void A_child_recomputes_when_its_parent_resizes_and_a_tweened_transform_is_read_back()
    {
        var ui = new UiFixture();
        var parent = ui.Canvas.CreateUiChild("Parent");
        parent.sizeDelta = new Vector2(400, 400);
        var child = parent.CreateUiChild("Child");
        child.anchorMin = child.anchorMax = new Vector2(1, 1);
        child.sizeDelta = new Vector2(10, 10);
        // The parent is centred on (540, 960) and reaches 200 each way, so its top right corner,
        // where the child is anchored, is (740, 1160).
        Assert.Equal(new Vector2(740, 1160), Centre(child));

        parent.sizeDelta = new Vector2(200, 400);
        Assert.Equal(new Vector2(640, 1160), Centre(child));

        // A tween writes the transform directly; the rectangle keeps that place as its anchored position.
        child.transform.localPosition = new Vector3(0, 0, 0);
        // Local zero is the parent's pivot, its centre. Measured from the anchor in the top right
        // corner of the 200 x 400 parent, that is (-100, -200).
        Assert.Equal(new Vector2(-100, -200), child.anchoredPosition);
        Assert.Equal(new Vector2(540, 960), Centre(child));
    }

    [Fact]
    public void Rotation_and_scale_of_the_transform_turn_the_world_corners()
    {
        var ui = new UiFixture();
        var rt = ui.Canvas.CreateUiChild("Box");
        rt.sizeDelta = new Vector2(200, 100);
        rt.transform.localEulerAngles = new Vector3(0, 0, 90);
        rt.transform.localScale = new Vector3(2, 2, 1);

        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var bounds = RectTransform.Bounds(c);
        // Scaling makes the box 400 x 200 and the quarter turn swaps the sides, giving 200 x 400
        // around (540, 960).
        AssertRect(new Rect(440, 760, 200, 400), bounds);
        // Both points tell a turned box from an unturned one. The first is 190 above the centre,
        // inside only because the half height is now 200; the second is 160 to the right, outside
        // because the half width is now 100.
        Assert.True(rt.ContainsScreenPoint(new Vector2(540, 1150)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(700, 960)));
    }

    private static Vector2 Centre(RectTransform rt) => rt.GetScreenRect().center;

    /// <summary>
    /// Compares to two decimals, which absorbs float rounding from scaling and rotation. Each side
    /// is asserted on its own, so a failure shows which value is off.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}

public class RectCopyTests
{
    [Fact]
    public void Copies_keep_their_anchored_place_in_a_new_parent_or_land_exactly_where_placed()
    {
        var ui = new UiFixture();
        var template = ui.World.CreateTemplate("Card");
        var rt = template.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0);
        rt.anchoredPosition = new Vector2(-60, 40);
        rt.sizeDelta = new Vector2(100, 50);
        var list = ui.Canvas.CreateUiChild("List");
        list.sizeDelta = new Vector2(600, 300);

        // Given only a parent, the copy keeps the template's anchored values. The list covers x
        // 240..840 and y 810..1110, so its lower right anchor is (840, 810) and the copy's centre
        // is (780, 850).
        var copy = ui.World.Instantiate(template, list.transform).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-60, 40), copy.anchoredPosition);
        Assert.Equal(new Vector2(780, 850), copy.GetScreenRect().center);

        // Given a position, the copy lands there in world space and its anchored position is
        // derived from it: (100 - 840, 200 - 810) = (-740, -610).
        var placed = ui.World.Instantiate(template, new Vector3(100, 200, 0), System.Numerics.Quaternion.Identity, list.transform).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector3(100, 200, 0), placed.position);
        Assert.Equal(new Vector2(-740, -610), placed.anchoredPosition);

        // Moving under another parent while keeping the world place keeps the screen position.
        copy.transform.SetParent(ui.Canvas.transform, worldPositionStays: true);
        Assert.Equal(new Vector2(780, 850), copy.GetScreenRect().center);

        // Without keeping the world place the anchored values stay and the anchors now refer to the new parent.
        placed.transform.SetParent(ui.Canvas.transform, worldPositionStays: false);
        Assert.Equal(new Vector2(-740, -610), placed.anchoredPosition);
        // The anchor is now the canvas corner (1080, 0), so x becomes 1080 - 740 = 340 and y stays
        // at -610.
        Assert.Equal(new Vector3(340, -610, 0), placed.position);
    }
}
