using System.Numerics;

namespace CatCup.Engine.Tweening;

/// <summary>
/// Tweens of a transform, run by its world's <see cref="World.Tweens"/> and targeted at the transform, so
/// <c>world.Tweens.Kill(transform)</c> stops them all. A tween whose transform is destroyed is killed quietly.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).To(() => transform.position, v => transform.position = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> TweenMoveX(this Transform transform, float endValue, float duration) =>
        Runner(transform).To(() => transform.position.X, v => transform.position = transform.position with { X = v }, endValue, duration).SetTarget(transform);

    public static Tweener<float> TweenMoveY(this Transform transform, float endValue, float duration) =>
        Runner(transform).To(() => transform.position.Y, v => transform.position = transform.position with { Y = v }, endValue, duration).SetTarget(transform);

    public static Tweener<float> TweenMoveZ(this Transform transform, float endValue, float duration) =>
        Runner(transform).To(() => transform.position.Z, v => transform.position = transform.position with { Z = v }, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).To(() => transform.localPosition, v => transform.localPosition = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalMoveX(this Transform transform, float endValue, float duration) =>
        Runner(transform).To(() => transform.localPosition.X, v => transform.localPosition = transform.localPosition with { X = v }, endValue, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalMoveY(this Transform transform, float endValue, float duration) =>
        Runner(transform).To(() => transform.localPosition.Y, v => transform.localPosition = transform.localPosition with { Y = v }, endValue, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Runner(transform).To(() => transform.localPosition.Z, v => transform.localPosition = transform.localPosition with { Z = v }, endValue, duration).SetTarget(transform);

    /// <summary>Hops to a world position; lands on it exactly at <paramref name="duration"/>.</summary>
    public static JumpTween TweenJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Runner(transform).Jump(() => transform.position, v => transform.position = v, endValue, jumpPower, numJumps, duration).SetTarget(transform);

    /// <summary>Hops to a local position; lands on it exactly at <paramref name="duration"/>.</summary>
    public static JumpTween TweenLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Runner(transform).Jump(() => transform.localPosition, v => transform.localPosition = v, endValue, jumpPower, numJumps, duration).SetTarget(transform);

    /// <summary>Turns the world rotation the short way to the rotation of <paramref name="eulerDegrees"/>.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenRotate(QuaternionEx.Euler(eulerDegrees), duration);

    public static Tweener<Quaternion> TweenRotate(this Transform transform, Quaternion endValue, float duration) =>
        Runner(transform).To(() => transform.rotation, v => transform.rotation = v, endValue, duration).SetTarget(transform);

    /// <summary>Turns the local rotation the short way to the rotation of <paramref name="eulerDegrees"/>.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenLocalRotate(QuaternionEx.Euler(eulerDegrees), duration);

    public static Tweener<Quaternion> TweenLocalRotate(this Transform transform, Quaternion endValue, float duration) =>
        Runner(transform).To(() => transform.localRotation, v => transform.localRotation = v, endValue, duration).SetTarget(transform);

    /// <summary>Adds <paramref name="degrees"/> about a local axis to the local rotation; full turns are kept.</summary>
    public static RotateByTween TweenRotateBy(this Transform transform, Vector3 localAxis, float degrees, float duration) =>
        Runner(transform).RotateBy(() => transform.localRotation, v => transform.localRotation = v, localAxis, degrees, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).To(() => transform.localScale, v => transform.localScale = v, endValue, duration).SetTarget(transform);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on all three axes.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>Kills every tween targeted at this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Runner(transform).Kill(transform, complete);

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.World.Tweens;
    }
}
