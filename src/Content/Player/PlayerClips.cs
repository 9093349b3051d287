using CatCup.Engine.Animation;
using CatCup.Engine.Rendering;
using Game;

namespace CatCup.Content.Player;

/// <summary>
/// The cat's animator clips, posing the cat body, the cup and the eye expressions of the player's view:
/// an idle loop (breathing, a wink now and then), the jump sampled by "JumpPos" (stretch on take-off, peek out
/// of the cup in the air, squash on landing, happy eyes) and the win played by "Win" (hops, a spin to the
/// camera and back, laughing eyes).
/// </summary>
public static class PlayerClips
{
    public const string Idle = "Idle";
    public const string Jump = "Jump";
    public const string Win = "Win";

    /// <summary>Seconds of the win celebration.</summary>
    public const float WinLength = 2.4f;

    public static void Add(Animator animator, PlayerView view)
    {
        var body = view.transform.Find("CatBody") ?? throw new InvalidOperationException("The player view has no CatBody.");
        var cup = view.transform.Find("Cup") ?? throw new InvalidOperationException("The player view has no Cup.");
        var eyes = view._eyesMeshs;
        var idleEyes = eyes.idle!.transform;
        var happyEyes = eyes.happy!.transform;
        var laughEyes = eyes.laught!.transform;
        var winkEyes = eyes.wink!.transform;

        var idle = new AnimatorClip(Idle, 4f, loop: true)
            .Animate(body, ClipProperty.ScaleY, Smooth((0f, 1f), (1f, 1.03f), (2f, 1f), (3f, 1.03f), (4f, 1f)))
            .Animate(body, ClipProperty.ScaleX, Smooth((0f, 1f), (1f, 0.985f), (2f, 1f), (3f, 0.985f), (4f, 1f)))
            .Animate(idleEyes, ClipProperty.Active, Step((0f, 1f), (3.1f, 0f), (3.45f, 1f)))
            .Animate(winkEyes, ClipProperty.Active, Step((0f, 0f), (3.1f, 1f), (3.45f, 0f)));
        animator.AddIdleState(idle);

        // Sampled by the jump's progress: 0 take-off, 0.5 the top of the arc, 1 landing.
        var jump = new AnimatorClip(Jump, 1f)
            .Animate(body, ClipProperty.ScaleY, Smooth((0f, 1f), (0.12f, 1.14f), (0.5f, 1.04f), (0.85f, 0.96f), (0.95f, 0.86f), (1f, 1f)))
            .Animate(body, ClipProperty.ScaleX, Smooth((0f, 1f), (0.12f, 0.92f), (0.5f, 0.98f), (0.85f, 1.02f), (0.95f, 1.1f), (1f, 1f)))
            .Animate(body, ClipProperty.ScaleZ, Smooth((0f, 1f), (0.12f, 0.92f), (0.5f, 0.98f), (0.95f, 1.08f), (1f, 1f)))
            .Animate(body, ClipProperty.PositionY, Smooth((0f, 0f), (0.35f, 0.16f), (0.6f, 0.14f), (0.95f, -0.06f), (1f, 0f)))
            .Animate(body, ClipProperty.RotationX, Smooth((0f, 0f), (0.2f, -9f), (0.7f, 7f), (1f, 0f)))
            .Animate(cup, ClipProperty.RotationX, Smooth((0f, 0f), (0.25f, -5f), (0.75f, 5f), (1f, 0f)))
            .Animate(cup, ClipProperty.ScaleY, Smooth((0f, 1f), (0.9f, 1f), (0.96f, 0.9f), (1f, 1f)))
            .Animate(idleEyes, ClipProperty.Active, Step((0f, 1f), (0.15f, 0f), (0.85f, 1f)))
            .Animate(happyEyes, ClipProperty.Active, Step((0f, 0f), (0.15f, 1f), (0.85f, 0f)));
        animator.AddBlendState("JumpPos", jump);

        var win = new AnimatorClip(Win, WinLength)
            .Animate(body, ClipProperty.PositionY, Smooth((0f, 0f), (0.2f, 0.3f), (0.4f, 0f), (0.6f, 0.3f), (0.8f, 0f), (1.8f, 0f), (2f, 0.2f), (2.2f, 0f)))
            .Animate(body, ClipProperty.ScaleY, Smooth((0f, 1f), (0.2f, 1.1f), (0.4f, 0.9f), (0.6f, 1.1f), (0.8f, 0.9f), (1f, 1f), (2.2f, 0.92f), (2.4f, 1f)))
            .Animate(body, ClipProperty.RotationY, Smooth((0f, 0f), (0.9f, 0f), (1.3f, 180f), (1.5f, 170f), (1.6f, 190f), (1.7f, 180f), (2.4f, 360f)))
            .Animate(body, ClipProperty.RotationZ, Smooth((0f, 0f), (0.2f, 8f), (0.4f, -8f), (0.6f, 8f), (0.8f, -8f), (1f, 0f)))
            .Animate(cup, ClipProperty.ScaleY, Smooth((0f, 1f), (0.4f, 0.9f), (0.5f, 1.05f), (0.8f, 0.9f), (0.9f, 1.05f), (1f, 1f)))
            .Animate(idleEyes, ClipProperty.Active, Step((0f, 0f), (2.35f, 1f)))
            .Animate(laughEyes, ClipProperty.Active, Step((0f, 1f), (0.9f, 0f), (1.7f, 1f), (2.35f, 0f)))
            .Animate(happyEyes, ClipProperty.Active, Step((0f, 0f), (0.9f, 1f), (1.7f, 0f)));
        animator.AddTriggerState("Win", win);
    }

    private static AnimationCurve Smooth(params (float Time, float Value)[] keys)
    {
        // Catmull-Rom slopes through the keys: smooth motion without overshooting flat ends.
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var before = keys[Math.Max(0, i - 1)];
            var after = keys[Math.Min(keys.Length - 1, i + 1)];
            var span = after.Time - before.Time;
            var slope = i == 0 || i == keys.Length - 1 || span <= 0f ? 0f : (after.Value - before.Value) / span;
            frames[i] = new Keyframe(keys[i].Time, keys[i].Value, slope, slope);
        }

        return new AnimationCurve(frames);
    }

    // Holds each value until the next key: on/off for the eye expressions.
    private static AnimationCurve Step(params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            frames[i] = new Keyframe(keys[i].Time, keys[i].Value, float.PositiveInfinity, float.PositiveInfinity);
        }

        return new AnimationCurve(frames);
    }
}
