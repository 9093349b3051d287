namespace CatCup.Engine;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

/// <summary>The output surface as the backend reports it; pixels, origin bottom-left.</summary>
public sealed class ScreenInfo
{
    private Rect? _safeArea;

    public int width { get; set; } = 1080;

    public int height { get; set; } = 1920;

    public float dpi { get; set; } = 160f;

    public ScreenOrientation orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>The backend is a phone or tablet, whose orientation can change while running.</summary>
    public bool isMobilePlatform { get; set; }

    /// <summary>Frames per second the backend aims for; -1 lets it decide.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>The area free of notches and system bars; the whole screen unless the backend says otherwise.</summary>
    public Rect safeArea
    {
        get => _safeArea ?? new Rect(0, 0, width, height);
        set => _safeArea = value;
    }

    public void SetResolution(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }
}
