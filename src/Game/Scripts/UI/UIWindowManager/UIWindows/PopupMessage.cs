using CatCup.Engine;
using CatCup.Engine.UI;

namespace UI.UIWindowManager.UIWindows;

/// <summary>A short message that pops up above whatever window is on screen.</summary>
public class PopupMessage : Behaviour
{
    public Text? _message;

    public ScaleAnimationIncreaseAndHide? _popupView;

    /// <summary>A second message replaces the first and restarts the pop from scale 0.</summary>
    public void Show(string message)
    {
        if (_message is not null)
        {
            _message.text = message;
        }

        // Unscaled, so the popup also plays after a lost level has stopped time.
        _popupView?.StartAnimation(true);
    }
}
