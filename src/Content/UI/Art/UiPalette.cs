using CatCup.Engine;

namespace CatCup.Content.UI.Art;

/// <summary>
/// The one set of colours every window is drawn in: deep blue-violet panels, warm orange actions, green for
/// what a video pays, gold for stars and coins, cream song cards with dark ink.
/// </summary>
public static class UiPalette
{
    /// <summary>Behind a full-screen window: dims the stage but lets a little of it through.</summary>
    public static readonly Color Backdrop = Color.FromHex("#1C1A3AEB");

    /// <summary>An opaque full-screen window background.</summary>
    public static readonly Color Window = Color.FromHex("#24234A");

    public static readonly Color Panel = Color.FromHex("#34366E");

    public static readonly Color PanelLight = Color.FromHex("#4A4E94");

    /// <summary>The ordinary action (next, play, back, buy).</summary>
    public static readonly Color Action = Color.FromHex("#FF9F43");

    /// <summary>Actions paid by a rewarded video, and the daily reward.</summary>
    public static readonly Color Reward = Color.FromHex("#3CC57A");

    /// <summary>Secondary actions: listen, demo, tabs.</summary>
    public static readonly Color Secondary = Color.FromHex("#6C7EE0");

    public static readonly Color Gold = Color.FromHex("#FFD23F");

    public static readonly Color Coin = Color.FromHex("#FFC23D");

    public static readonly Color Wing = Color.FromHex("#FFF6D8");

    public static readonly Color Text = Color.white;

    public static readonly Color Card = Color.FromHex("#FFF4E6");

    public static readonly Color Ink = Color.FromHex("#3E3150");

    public static readonly Color Danger = Color.FromHex("#EF5B6B");

    /// <summary>An unlit star or a lost wing: the shape shows, faint.</summary>
    public static readonly Color Faint = new(1f, 1f, 1f, 0.28f);

    /// <summary>A dark shade laid over a closed song.</summary>
    public static readonly Color Shade = Color.FromHex("#1C1A3AC0");
}
