using CatCup.Engine;

namespace Tunewick;

/// <summary>
/// A trigger volume that acts as a lane button: a collider with the tag entering presses it, leaving releases
/// it. The edges last until late in the frame, so every hit area sees them during exactly one frame.
/// </summary>
public class TriggerState : Behaviour
{
    public string colliderTag = string.Empty;

    public bool isTriggered;

    public bool justExit;

    public bool justEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(colliderTag))
        {
            isTriggered = true;
            justEnter = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(colliderTag))
        {
            isTriggered = false;
            justExit = true;
        }
    }

    protected override void LateUpdate()
    {
        justEnter = false;
        justExit = false;
    }
}
