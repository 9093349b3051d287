/*
 * Checks what BuildRenderList hands to the renderer: which graphics are listed, in what order, and
 * with what alpha, clip, size and font size. Each test builds a small hierarchy through UiFixture
 * and inspects the resulting items by index, so the order in which objects are created matters to
 * the assertions. Pointer hits are checked too, because they have to respect the same mask as
 * drawing.
 */
using System.Numerics;
using CatCup.Engine.UI;

namespace CatCup.Engine.Tests.UI;

public class RenderListTests
{
    [Fact]
    public void Graphics_come_in_canvas_order_then_hierarchy_order_with_inherited_group_alpha()
    {
        var ui = new UiFixture();
        // Created before the window but with a higher sorting order, so its overlay must still
        // come last.
        var popup = ui.World.CreateCanvas("Popup", sortingOrder: 10);
        var window = ui.Panel("Window", new Rect(0, 0, 1080, 1920));
        window.color = new Color(1, 1, 1, 0.8f);
        window.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = window.gameObject.CreateUiChild("Label").gameObject.AddComponent<Text>();
        label.text = "Play";
        label.fontSize = 40;
        var inner = window.gameObject.CreateUiChild("Inner").gameObject.AddComponent<CanvasGroup>();
        inner.alpha = 0.5f;
        var icon = inner.gameObject.AddComponent<Image>();
        var free = inner.gameObject.CreateUiChild("Free").gameObject.AddComponent<CanvasGroup>();
        // Cuts the chain of group alphas: the image gets 0.9 alone instead of 0.9 x 0.5 x 0.5.
        free.ignoreParentGroups = true;
        free.alpha = 0.9f;
        var freeImage = free.gameObject.AddComponent<Image>();
        var overlay = ui.Panel("Overlay", new Rect(0, 0, 10, 10), popup);

        var list = ui.World.UI.BuildRenderList();

        var order = new List<Graphic>();
        foreach (var item in list.Items)
        {
            order.Add(item.Graphic);
        }

        Assert.Equal<Graphic>([window, label, icon, freeImage, overlay], order);
        // An item's alpha is its own colour alpha times that of the groups above it and on its own
        // object: 0.8 x 0.5 = 0.4 for the window, 1 x 0.5 for the label and 0.5 x 0.5 = 0.25 for
        // the icon.
        Assert.Equal(0.4f, list[0].Color.a, 4);
        Assert.Equal(0.5f, list[1].Color.a, 4);
        Assert.Equal(0.25f, list[2].Color.a, 4);
        Assert.Equal(0.9f, list[3].Color.a, 4);
        Assert.Equal(UiDrawKind.Text, list[1].Kind);
        Assert.Equal("Play", list[1].Text);
        Assert.Equal(40f, list[1].FontSize, 3);
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_left_out()
    {
        var ui = new UiFixture();
        var shown = ui.Panel("Shown", new Rect(0, 0, 10, 10));
        var hidden = ui.Panel("Hidden", new Rect(0, 0, 10, 10));
        // The child is active itself and is left out only because its parent is inactive.
        var child = ui.Panel("Child", new Rect(0, 0, 10, 10), hidden);
        var off = ui.Panel("Off", new Rect(0, 0, 10, 10));
        hidden.gameObject.SetActive(false);
        off.enabled = false;

        var list = ui.World.UI.BuildRenderList();

        Assert.Equal(1, list.Count);
        Assert.Same(shown, list[0].Graphic);
        Assert.NotNull(child);
    }

    [Fact]
    public void A_mask_clips_its_children_and_pixel_sizes_follow_the_canvas_scale()
    {
        var ui = new UiFixture(540, 960, new Vector2(1080, 1920));
        var viewport = ui.Panel("Viewport", new Rect(50, 50, 200, 100));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = ui.Panel("Content", new Rect(0, 0, 400, 400), viewport);
        var text = content.gameObject.CreateUiChild("Label").gameObject.AddComponent<Text>();
        text.fontSize = 40;

        var list = ui.World.UI.BuildRenderList();

        // The mask's own image is not clipped by it; clipping starts with the children.
        Assert.False(list[0].HasClip);
        Assert.True(list[1].HasClip);
        LayoutTests.AssertRect(new Rect(50, 50, 200, 100), list[1].ClipRect);
        // Bounds keep the full rectangle even where the mask hides it, so the visible part is the
        // overlap of Bounds and ClipRect.
        LayoutTests.AssertRect(new Rect(0, 0, 400, 400), list[1].Bounds);
        // Font size is given in pixels: 40 at a canvas scale of 0.5.
        Assert.Equal(20f, list[2].FontSize, 3);

        // Clipped-away parts do not catch pointers either.
        Assert.Same(content, ui.World.UI.Raycast(new Vector2(60, 60)));
        // This point lies inside the 400 x 400 content but outside the viewport, which ends at x
        // 250 and y 150.
        Assert.Null(ui.World.UI.Raycast(new Vector2(300, 300)));
    }

    [Fact]
    public void Preserve_aspect_letterboxes_the_sprite_inside_its_rectangle()
    {
        var ui = new UiFixture();
        var image = ui.Panel("Icon", new Rect(0, 0, 400, 200));
        image.sprite = Sprite.Create(new Texture2D("icon", 100, 100));
        image.preserveAspect = true;
        // Panel puts the pivot in the lower left corner. Moving it to the centre shifts the
        // rectangle, which does no harm because the expected centre is read from the rectangle
        // itself.
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);

        var item = ui.World.UI.BuildRenderList()[0];

        // The square sprite is limited by the height of 200, so it is drawn 200 x 200 and centred
        // in the 400 wide rectangle.
        Assert.Equal(new Vector2(200, 200), item.Size);
        Assert.Equal(image.rectTransform.GetScreenRect().center, item.Bounds.center);
    }
}
