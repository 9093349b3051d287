using System.Collections;
using CatCup.Engine;
using CatCup.Engine.Tasks;

namespace Tunewick;

/// <summary>Loads a scene by name, at once or after <see cref="delay"/> seconds of scaled time; optionally only once.</summary>
public class SwitchSceneHelper : Behaviour
{
    public float delay;

    public bool triggerOnce;

    public bool triggered;

    [NonCopied]
    private Routine? _switching;

    public void SwitchScene(string sceneName)
    {
        if (triggerOnce && triggered)
        {
            return;
        }

        triggered = true;
        if (delay > 0f)
        {
            StopCoroutine(_switching);
            _switching = StartCoroutine(SwitchAfterDelay(sceneName));
        }
        else
        {
            World.Scenes.LoadScene(sceneName);
        }
    }

    private IEnumerator SwitchAfterDelay(string sceneName)
    {
        yield return new WaitForSeconds(delay);
        _switching = null;
        World.Scenes.LoadScene(sceneName);
    }
}
