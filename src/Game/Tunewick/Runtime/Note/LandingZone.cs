using CatCup.Engine;

namespace Tunewick;

/// <summary>A trigger volume that bounces every note leaving it.</summary>
public class LandingZone : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        var note = other.GetComponent<Note>();
        if (note != null)
        {
            note.PlayTriggerAnim();
        }
    }
}
