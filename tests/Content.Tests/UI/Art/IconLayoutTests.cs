/*
 * Builds the windows and one music card on a single canvas and compares screen rectangles: an icon
 * must lie inside its button and end before the caption begins. Bounds turns each element into a
 * rectangle, Inside compares two of them, and Path names the button when a check fails.
 */
using System.Numerics;
using CatCup.Content.UI.Catalogue;
using CatCup.Content.UI.Windows;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.Tests.UI.Art;

public class IconLayoutTests
{
    [Fact]
    public void Every_button_icon_sits_inside_its_button_and_clear_of_the_caption()
    {
        var world = new HeadlessRunner().World;
        // The same size as the scaler's reference resolution, so one layout unit is one pixel.
        world.Screen.SetResolution(1080, 1920);
        var canvas = world.CreateCanvas("Windows");
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        MenuWindowBuilder.Build(canvas, withTestButtons: false);
        GameWindowBuilder.Build(canvas);
        WinWindowBuilder.Build(canvas);
        RewardWindowBuilder.Build(canvas);
        LoseWindowBuilder.Build(canvas);
        PauseWindowBuilder.Build(canvas);
        MusicWindowBuilder.Build(canvas);
        OurGamesWindowBuilder.Build(canvas);
        DailyRewardWindowBuilder.Build(canvas);
        InformationWindowBuilder.Build(canvas);
        SettingsWindowBuilder.Build(canvas);
        ShopWindowBuilder.Build(canvas);
        world.Instantiate(MusicCardTemplate.Build(world), canvas.transform);

        var checkedButtons = 0;
        // Inactive buttons are included, so windows that start hidden are checked too.
        foreach (var button in canvas.GetComponentsInChildren<Button>(true))
        {
            var icon = button.transform.Find("Icon");
            if (icon == null)
            {
                continue;
            }

            checkedButtons++;
            var box = Bounds(UiObjects.RectOf(button.gameObject));
            var iconBox = Bounds(UiObjects.RectOf(icon.gameObject));
            Assert.True(Inside(iconBox, box), $"{Path(button)}: icon {iconBox} outside the button {box}");
            var caption = button.gameObject.GetComponentsInChildren<Text>(true).FirstOrDefault();
            if (caption != null)
            {
                var captionBox = Bounds(caption.rectTransform);
                Assert.True(Inside(captionBox, box), $"{Path(button)}: caption {captionBox} outside the button {box}");
                // The icon's right edge may pass the caption's left edge by half a pixel at most:
                // with the caption at 120, an icon ending at 120.4 passes and one at 120.6 fails.
                Assert.True(iconBox.Z <= captionBox.X + 0.5f, $"{Path(button)}: icon {iconBox} runs into the caption {captionBox}");
            }
        }

        // Keeps the test from passing without checking much, for example if the icons were renamed
        // and skipped above.
        Assert.True(checkedButtons >= 20, $"only {checkedButtons} buttons with icons");
    }

    // (left, bottom, right, top) in screen pixels.
    private static Vector4 Bounds(RectTransform rect)
    {
        // Corners 0 and 2 are opposite each other, which is enough for an upright rectangle.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector4(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// Allows half a pixel on each side, so rounding in the layout does not fail the check.
    /// </summary>
    private static bool Inside(Vector4 inner, Vector4 outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Z <= outer.Z + 0.5f && inner.W <= outer.W + 0.5f;

    private static string Path(Component c)
    {
        var names = new List<string>();
        // Walks from the element up to its root and puts each name in front, so the path reads
        // from the root down.
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            names.Insert(0, t.gameObject.name);
        }

        return string.Join("/", names);
    }
}
