using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;

namespace UI.UIWindowManager.UIWindows;

/// <summary>The countdown text of the immortality period; its object is hidden outside a period.</summary>
public class WingsOfLifeTimer : Behaviour
{
    public Text? _timer;

    [NonCopied]
    private readonly NumberTexts _texts = new();

    public void UpdateTextTimer(int seconds)
    {
        if (_timer != null)
        {
            _timer.text = _texts.Get(seconds);
        }
    }
}
