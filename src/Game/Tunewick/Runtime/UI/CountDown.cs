using System.Collections;
using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.Tasks;

namespace Tunewick;

/// <summary>Counts <see cref="seconds"/> down to 1, then the last word, one value per second of scaled time.</summary>
public class CountDown : Behaviour
{
    public int seconds = 3;

    public bool enabledLastWord = true;

    public string lastWord = "Go!";

    public StringEvent onCountDown = new();

    public SceneEvent onCountDownFinished = new();

    [NonCopied]
    private Routine? _running;

    /// <summary>Starts again from the top; disabling the component stops the count.</summary>
    public void StartCountDown()
    {
        StopCoroutine(_running);
        _running = StartCoroutine(Count());
    }

    private IEnumerator Count()
    {
        for (var i = seconds; i >= 1; i--)
        {
            onCountDown.Invoke(i.ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(1f);
        }

        if (enabledLastWord)
        {
            onCountDown.Invoke(lastWord);
            yield return new WaitForSeconds(1f);
        }

        _running = null;
        onCountDownFinished.Invoke();
    }
}
