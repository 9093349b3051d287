/*
 * Checks that layout groups place and size children as worked out by hand in screen pixels on a
 * 1080 x 1920 canvas. Each test builds its own fixture, adds a group and its children, and calls
 * BuildRenderList before reading any rectangle, without stepping a frame. One test covers a row
 * with an inactive child, the other a column whose fitted height sets the scroll range.
 */
using System.Numerics;
using CatCup.Engine.UI;

namespace CatCup.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_row_places_its_active_children_side_by_side_at_its_alignment()
    {
        var ui = new UiFixture();
        var row = ui.Canvas.CreateUiChild("Lives");
        row.sizeDelta = new Vector2(500, 100);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        // The padding leaves 490 of the 500 units, and the 230 left over beside the icons is split
        // evenly: 290 + 5 + 115 = 410 for the first icon.
        group.padding = new RectOffset(5, 5, 0, 0);
        group.childAlignment = TextAnchor.MiddleCenter;
        var icons = new List<RectTransform>();
        for (var i = 0; i < 4; i++)
        {
            var icon = row.CreateUiChild($"Wing {i}");
            icon.sizeDelta = new Vector2(80, 60);
            icons.Add(icon);
        }

        // An inactive child takes neither a slot nor a gap, so icon 3 moves into the third place
        // at x 590.
        icons[2].gameObject.SetActive(false);
        ui.World.UI.BuildRenderList();

        // Three icons and two gaps: 260 wide, centred in the 500-wide row at x 290..790 on screen.
        LayoutTests.AssertRect(new Rect(410, 930, 80, 60), icons[0].GetScreenRect());
        LayoutTests.AssertRect(new Rect(500, 930, 80, 60), icons[1].GetScreenRect());
        LayoutTests.AssertRect(new Rect(590, 930, 80, 60), icons[3].GetScreenRect());
    }

    [Fact]
    public void A_fitted_column_grows_with_its_rows_so_the_scroll_view_can_reach_the_last()
    {
        var ui = new UiFixture();
        var view = ui.Panel("Recordings", new Rect(0, 0, 1080, 500));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = view.gameObject.CreateUiChild("Content");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        scroll.content = content;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 20;
        column.padding = new RectOffset(0, 0, 10, 10);
        column.childControlWidth = true;
        column.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        RectTransform? last = null;
        for (var i = 0; i < 6; i++)
        {
            last = content.CreateUiChild($"Take {i}");
            // The width of 0 is replaced by the group, which stretches each row to the full 1080;
            // only the height of 100 is kept.
            last.sizeDelta = new Vector2(0, 100);
            last.gameObject.AddComponent<Image>();
        }

        ui.World.UI.BuildRenderList();
        // Six rows of 100, five gaps of 20 and 10 of padding at each end give 720.
        Assert.Equal(720f, content.rect.height, 2);
        LayoutTests.AssertRect(new Rect(0, -210, 1080, 100), last!.GetScreenRect());

        // Position 0 is the bottom: the content moves up by 720 - 500 = 220, which takes the last
        // row from y -210 to 10, just above the bottom padding.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(220f, content.anchoredPosition.Y, 2);
        ui.World.UI.BuildRenderList();
        LayoutTests.AssertRect(new Rect(0, 10, 1080, 100), last.GetScreenRect());
    }
}
