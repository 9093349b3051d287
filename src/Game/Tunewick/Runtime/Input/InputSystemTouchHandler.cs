namespace Tunewick;

/// <summary>The touch slot for the platform's newer input system; it reports no fingers.</summary>
public class InputSystemTouchHandler : BaseTouchHandler
{
}
