using System.Numerics;
using CatCup.Engine;

namespace Tunewick;

/// <summary>Puts its object at its parent's origin when created: authored off to the side, centred in play.</summary>
public class ResetPosition : Behaviour
{
    protected override void Awake() => transform.localPosition = Vector3.Zero;
}
