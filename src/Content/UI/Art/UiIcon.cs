/*
 * Lists the icons that UiIcons can paint; each value also serves as a cache index there.
 */
using static CatCup.Engine.Rendering.VectorPainter;

namespace CatCup.Content.UI.Art;

/// <summary>The interface's icons.</summary>
public enum UiIcon
{
    Star,
    Coin,
    Wing,
    Pause,
    Music,
    Shop,
    Settings,
    OtherGames,
    Lock,
    Video,
    Play,
    Back,
    Paw,
    Gift,
    Burst,
}
