using System.Numerics;
using CatCup.Engine;

namespace Tunewick;

/// <summary>A note that follows its target sideways (the player), keeping its own height and depth.</summary>
public class NoteIntro : Note
{
    private Transform? _target;

    public override void SetTarget(Transform target) => _target = target;

    protected override void Update()
    {
        if (_target == null || _target.IsDestroyed)
        {
            return;
        }

        var own = transform.position;
        transform.position = new Vector3(_target.position.X, own.Y, own.Z);
    }
}
