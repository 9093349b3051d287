using CatCup.Engine;

namespace Tunewick;

/// <summary>A note with a spark decoration that disappears when the note fires its particles.</summary>
public class NoteSpark : Note
{
    public GameObject? spark;

    public override void PlayParticle()
    {
        spark?.SetActive(false);
        base.PlayParticle();
    }

    public override void ResetForPool()
    {
        base.ResetForPool();
        spark?.SetActive(true);
    }
}
