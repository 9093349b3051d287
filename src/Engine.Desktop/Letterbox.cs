using System.Numerics;

namespace CatCup.Engine.Desktop;

/// <summary>
/// Where the game's picture sits in the window: the largest rectangle of the design aspect that fits,
/// centred, with bars on the other sides. The picture is rendered at that size, so the game's screen is
/// <see cref="Width"/> x <see cref="Height"/> pixels.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    /// <summary>Fits <paramref name="aspectWidth"/>:<paramref name="aspectHeight"/> into the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth, int aspectHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var aspect = (double)Math.Max(1, aspectWidth) / Math.Max(1, aspectHeight);
        int width, height;
        if ((double)windowWidth / windowHeight > aspect)
        {
            height = windowHeight;
            width = Math.Max(1, (int)Math.Round(height * aspect));
        }
        else
        {
            width = windowWidth;
            height = Math.Max(1, (int)Math.Round(width / aspect));
        }

        width = Math.Min(width, windowWidth);
        height = Math.Min(height, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window point (pixels, origin top-left, y down) as a game screen point (pixels, origin
    /// bottom-left, y up). Points on the bars land outside [0, size).
    /// </summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>The inverse of <see cref="WindowToScreen"/>.</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(screen.X + X, Y + Height - screen.Y);
}
