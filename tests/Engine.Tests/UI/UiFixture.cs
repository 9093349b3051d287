using System.Numerics;
using CatCup.Engine.UI;

namespace CatCup.Engine.Tests.UI;

/// <summary>A headless world with one screen-sized canvas and a scripted pointer.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920, Vector2? reference = null)
    {
        Runner = new HeadlessRunner();
        World.Screen.SetResolution(width, height);
        Canvas = World.CreateCanvas("Canvas");
        var scaler = Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = reference ?? new Vector2(width, height);
        Runner.Step();
    }

    public HeadlessRunner Runner { get; }

    public World World => Runner.World;

    public Canvas Canvas { get; }

    public EventSystem Events => World.UI.EventSystem;

    /// <summary>A child rectangle of <paramref name="parent"/> (the canvas when null) at a screen-pixel rectangle, with an image.</summary>
    public Image Panel(string name, Rect pixels, Component? parent = null)
    {
        var rt = (parent ?? Canvas).CreateUiChild(name);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        var scale = Canvas.scaleFactor;
        var parentOrigin = rt.parentRect!.GetScreenRect().position;
        rt.anchoredPosition = (pixels.position - parentOrigin) / scale;
        rt.sizeDelta = pixels.size / scale;
        return rt.gameObject.AddComponent<Image>();
    }

    public Button ButtonAt(string name, Rect pixels, Component? parent = null)
    {
        var image = Panel(name, pixels, parent);
        return image.gameObject.AddComponent<Button>();
    }

    public void Frame() => Runner.Step();

    /// <summary>Mouse down at one point and up at another, one frame each.</summary>
    public void Click(Vector2 down, Vector2? up = null)
    {
        Runner.Input.MoveMouse(down).MouseDown();
        Frame();
        Runner.Input.MoveMouse(up ?? down).MouseUp();
        Frame();
    }

    public void Tap(int finger, Vector2 at)
    {
        Runner.Input.TouchDown(finger, at);
        Frame();
        Runner.Input.TouchUp(finger, at);
        Frame();
        Frame();
    }
}
