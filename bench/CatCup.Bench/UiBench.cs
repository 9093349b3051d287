/*
 * Measures a frame of a busy interface: layout, touch input, slider movement and the building of
 * the draw list. Run assembles the canvases, button window, card list, slider and popup once, and
 * the local Frame then drives them from the frame number alone. Input repeats every 90 frames and
 * the slider every 300. With tracing on, Frame first runs in a plain loop that reports allocating
 * frames, and the normal measurement follows on the same interface.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Bench;

/// <summary>
/// A menu-sized interface stepped headless with the draw list built every frame: a window of 40 buttons
/// with labels, a scroll-snap list of 30 cards with four buttons each, a slider gliding, a popup canvas,
/// and a finger that keeps dragging the list and tapping.
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";

    public string Description => "interface layout, pointer events and draw list per frame; ns and bytes per frame (args: [frames] [trace])";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5000;
        var runner = new HeadlessRunner();
        var world = runner.World;
        world.Screen.SetResolution(1080, 1920);
        var canvas = world.CreateCanvas("Windows");
        // The reference size equals the screen size, so one canvas unit is one pixel and the touch
        // positions below can be read against the layout directly.
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);

        var window = canvas.CreateUiChild("Menu", stretch: true);
        window.gameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < 40; i++)
        {
            var b = window.CreateUiChild($"Button {i}");
            // Four columns, and a new row every four buttons: button 5 sits at (0.375, 0.91). Rows
            // are 76.8 pixels apart for buttons 70 high, so they do not overlap.
            b.anchorMin = b.anchorMax = new Vector2((i % 4 * 0.25f) + 0.125f, 0.95f - (i / 4 * 0.04f));
            b.sizeDelta = new Vector2(240, 70);
            b.gameObject.AddComponent<Image>();
            b.gameObject.AddComponent<Button>().onClick.AddListener(static () => { });
            var label = b.CreateUiChild("Label", stretch: true).gameObject.AddComponent<Text>();
            label.text = "Play";
            // Leaves the touch to the button beneath the label.
            label.raycastTarget = false;
        }

        var view = window.CreateUiChild("Catalogue");
        // The view spans 192 to 672 pixels in height, which the drag at y = 500 must stay within
        // to move the list.
        view.anchorMin = new Vector2(0, 0.1f);
        view.anchorMax = new Vector2(1, 0.45f);
        view.sizeDelta = Vector2.Zero;
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = view.CreateUiChild("Content");
        scroll.content = content;
        for (var i = 0; i < 30; i++)
        {
            var card = content.CreateUiChild($"Card {i}");
            card.sizeDelta = new Vector2(500, 600);
            card.gameObject.AddComponent<Image>();
            for (var k = 0; k < 4; k++)
            {
                var b = card.CreateUiChild($"Action {k}");
                b.anchorMin = b.anchorMax = new Vector2(0.5f, 0.2f + (k * 0.2f));
                b.sizeDelta = new Vector2(300, 80);
                b.gameObject.AddComponent<Image>();
                b.gameObject.AddComponent<Button>();
            }
        }

        var snap = view.gameObject.AddComponent<ScrollSnap>();
        // Has to equal the card width set above. With the spacing, neighbouring cards are 540
        // apart.
        snap.itemSize = 500;
        snap.spacing = 40;

        var bar = window.CreateUiChild("Score Bar");
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 0.05f);
        bar.sizeDelta = new Vector2(800, 40);
        bar.gameObject.AddComponent<Image>();
        var slider = bar.gameObject.AddComponent<Slider>();
        var fill = bar.CreateUiChild("Fill");
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        slider.fillRect = fill;

        var popup = world.CreateCanvas("Popup", sortingOrder: 10);
        var message = popup.CreateUiChild("Message").gameObject.AddComponent<Text>();
        message.text = "Problem Loading Video";

        // "ui N trace": lists the frames that allocated.
        var trace = args.Length > 1 && args[1] == "trace";
        void Frame(int f)
        {
            // A drag of the list every 90 frames and a tap in between.
            var phase = f % 90;
            // The finger goes from 900 to 300 by phase 50, a pull of 600 pixels, which is longer
            // than the 540 from one card to the next.
            var x = 900f - (phase * 12f);
            if (phase == 0)
            {
                runner.Input.TouchDown(0, new Vector2(900, 500));
            }
            else if (phase < 50)
            {
                runner.Input.TouchMove(0, new Vector2(x, 500));
            }
            else if (phase == 50)
            {
                runner.Input.TouchUp(0, new Vector2(x, 500));
            }
            else if (phase == 70)
            {
                // A second finger id keeps the tap apart from the drag. The point lies on Button
                // 0, which covers x 15 to 255 and y 1789 to 1859, and is held for two frames
                // before release.
                runner.Input.TouchDown(1, new Vector2(150, 1800));
            }
            else if (phase == 72)
            {
                runner.Input.TouchUp(1, new Vector2(150, 1800));
            }

            // Climbs from 0 to just under 1 over 300 frames, then drops back to 0, so the fill
            // changes on each frame.
            slider.value = (f % 300) / 300f;
            runner.Step(1f / 60f);
            // Called by hand so that the cost of building the list is part of each frame.
            world.UI.BuildRenderList();
        }

        if (trace)
        {
            for (var f = 0; f < frames; f++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                Frame(f);
                // Read before printing, so the text written for one frame is not charged to it or
                // to the next.
                var d = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (d > 0)
                {
                    Console.WriteLine($"frame {f}: {d} bytes");
                }
            }
        }

        // 900 warm-up frames are ten whole input cycles and three slider sweeps, so the measured
        // frames begin at the start of a drag.
        var m = Measurement.Of(900, frames, Frame);
        Console.WriteLine($"ui: {m}");
        Console.WriteLine($"ui: {world.UI.RenderList.Count} graphics drawn, focused card {snap.CurrentIndex}");
        return 0;
    }
}
