using CatCup.Engine;

namespace Tunewick;

/// <summary>Deactivates its object when it starts: authored visible, hidden in play.</summary>
public class DisableOnStart : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);
}
