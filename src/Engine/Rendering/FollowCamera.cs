using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// Moves its object after a target: each late update the position eases towards the target's position
/// plus <see cref="offset"/>, per axis, with <see cref="damping"/> seconds of lag (0 follows rigidly).
/// The easing is exponential, so the path does not depend on the frame rate. With <see cref="LookAt"/>
/// set it also turns towards that target, easing with <see cref="rotationDamping"/>.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private Transform? _follow;

    /// <summary>World offset from the target, or in the target's own axes when <see cref="offsetInTargetSpace"/>.</summary>
    public Vector3 offset = new(0f, 4f, -7f);

    /// <summary>Seconds for the gap to an axis's goal to shrink to about a third (1/e).</summary>
    public Vector3 damping = new(0.15f, 0.3f, 0.3f);

    public bool offsetInTargetSpace;

    /// <summary>
    /// How much of the target's movement the camera takes on, per axis (1 follows fully, 0.5 half of the way from
    /// the world origin, 0 stays on the offset): a camera behind a player that steers and hops can keep the whole
    /// track in view.
    /// </summary>
    public Vector3 followWeight = Vector3.One;

    public float rotationDamping = 0.2f;

    /// <summary>Follows on unscaled time, so it keeps tracking while the game is frozen.</summary>
    public bool useUnscaledTime;

    /// <summary>The object followed; the camera eases from where it is towards the new target.</summary>
    public Transform? Follow
    {
        get => _follow;
        set => _follow = value;
    }

    /// <summary>The object the camera turns to face, or null to keep its rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Where the camera is heading: the target's position plus the offset.</summary>
    public Vector3 GoalPosition
    {
        get
        {
            if (_follow is null)
            {
                return transform.position;
            }

            var o = offsetInTargetSpace ? Vector3.Transform(offset, _follow.rotation) : offset;
            return (_follow.position * followWeight) + o;
        }
    }

    /// <summary>Jumps to the goal at once (after a teleport or a scene start).</summary>
    public void SnapToTarget()
    {
        if (_follow is null)
        {
            return;
        }

        transform.position = GoalPosition;
        if (LookAt is not null)
        {
            transform.rotation = FacingRotation(transform.rotation);
        }
    }

    protected override void LateUpdate()
    {
        if (_follow is null || _follow.IsDestroyed)
        {
            return;
        }

        var dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var current = transform.position;
        var goal = GoalPosition;
        transform.position = new Vector3(
            Ease(current.X, goal.X, damping.X, dt),
            Ease(current.Y, goal.Y, damping.Y, dt),
            Ease(current.Z, goal.Z, damping.Z, dt));

        if (LookAt is not null && !LookAt.IsDestroyed)
        {
            var target = FacingRotation(transform.rotation);
            var k = Factor(rotationDamping, dt);
            transform.rotation = Quaternion.Normalize(Quaternion.Slerp(transform.rotation, target, k));
        }
    }

    private static float Ease(float current, float goal, float lag, float dt) => current + ((goal - current) * Factor(lag, dt));

    private static float Factor(float lag, float dt) => lag <= 0f ? 1f : 1f - MathF.Exp(-dt / lag);

    private Quaternion FacingRotation(Quaternion fallback)
    {
        var direction = LookAt!.position - transform.position;
        return direction.LengthSquared() < 1e-10f ? fallback : QuaternionEx.LookRotation(direction);
    }
}
