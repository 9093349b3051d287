/*
 * Tests the parameter store of Animator: triggers, bools, floats and integers that can be
 * addressed by name or by the hash of the name. Make supplies an animator with one parameter of
 * each type, and the tests write through one form of address and read through the other to show
 * that both reach the same value. Disabling the object, misusing a parameter and copying a
 * template are the events that could disturb the stored values.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace CatCup.Engine.Tests.Rendering;

public class AnimatorTests
{
    private readonly HeadlessRunner _run = new();

    private Animator Make(string name = "anim")
    {
        var animator = _run.World.CreateGameObject(name).AddComponent<Animator>();
        animator.AddParameter("Bounce", AnimatorControllerParameterType.Trigger);
        // Defaults are given as floats whatever the type, so 1 makes this bool start as true.
        // Bounce and Lane take no default and start unset and at 0.
        animator.AddParameter("Visible", AnimatorControllerParameterType.Bool, 1f);
        animator.AddParameter("Speed", AnimatorControllerParameterType.Float, 0.5f);
        animator.AddParameter("Lane", AnimatorControllerParameterType.Int);
        return animator;
    }

    [Fact]
    public void A_trigger_stays_set_across_frames_until_consumed_or_reset()
    {
        var animator = Make();
        var bounce = Animator.StringToHash("Bounce");

        animator.SetTrigger(bounce);
        _run.RunFrames(3);
        Assert.True(animator.GetTrigger("Bounce"));
        // Consuming returns whether the trigger was set and clears it, so the second call gets
        // false. GetTrigger above just looks and leaves it set.
        Assert.True(animator.ConsumeTrigger("Bounce"));
        Assert.False(animator.ConsumeTrigger(bounce));

        animator.SetTrigger("Bounce");
        animator.ResetTrigger(bounce);
        Assert.False(animator.GetTrigger(bounce));
    }

    [Fact]
    public void Values_set_by_name_read_back_by_hash_and_return_to_defaults_on_disable_unless_kept()
    {
        var animator = Make();
        animator.SetBool("Visible", false);
        animator.SetFloat(Animator.StringToHash("Speed"), 2f);
        animator.SetInteger("Lane", 3);
        animator.SetTrigger("Bounce");
        Assert.Equal((false, 2f, 3), (animator.GetBool(Animator.StringToHash("Visible")), animator.GetFloat("Speed"), animator.GetInteger(Animator.StringToHash("Lane"))));

        // Deactivating the object disables the animator, and by the time it is active again every
        // value is back at the default from Make, with the pending trigger gone.
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.Equal((true, 0.5f, 0, false), (animator.GetBool("Visible"), animator.GetFloat("Speed"), animator.GetInteger("Lane"), animator.GetTrigger("Bounce")));

        // With this flag set the same off and on cycle keeps both the integer and the pending
        // trigger.
        animator.keepAnimatorStateOnDisable = true;
        animator.SetTrigger("Bounce");
        animator.SetInteger("Lane", 4);
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.Equal((4, true), (animator.GetInteger("Lane"), animator.GetTrigger("Bounce")));
    }

    /// <summary>
    /// A setter that gets a wrong name or type logs a warning and carries on, so Visible stays
    /// true. Adding a name that is already taken throws instead.
    /// </summary>
    [Fact]
    public void Unknown_or_mistyped_parameters_warn_and_change_nothing()
    {
        var animator = Make();
        using var capture = new LogCapture();

        animator.SetTrigger("Jump");
        animator.SetFloat("Visible", 3f);

        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("parameter 'Jump' does not exist"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("parameter 'Visible' is a Bool, not a Float"));
        Assert.True(animator.GetBool("Visible"));
        Assert.Throws<InvalidOperationException>(() => animator.AddParameter("Lane", AnimatorControllerParameterType.Float));
    }

    /// <summary>
    /// Instantiating must carry over the parameter definitions but not share their storage, or a
    /// trigger set on one copy would fire on the template and its other copies.
    /// </summary>
    [Fact]
    public void A_copy_has_parameters_of_its_own()
    {
        var template = _run.World.CreateTemplate("t");
        var original = template.AddComponent<Animator>();
        original.AddParameter("Bounce", AnimatorControllerParameterType.Trigger);

        var copy = _run.World.Instantiate(template).GetComponent<Animator>()!;
        copy.SetTrigger("Bounce");

        Assert.True(copy.GetTrigger("Bounce"));
        Assert.False(original.GetTrigger("Bounce"));
    }

    [Fact]
    public void Names_hash_to_stable_distinct_ids()
    {
        Assert.Equal(Animator.StringToHash("Bounce"), Animator.StringToHash("Bounce"));
        Assert.NotEqual(Animator.StringToHash("Bounce"), Animator.StringToHash("bounce"));
        // The constant is above int.MaxValue, so the cast has to be unchecked to wrap to a
        // negative int; otherwise it would not compile.
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(string.Empty));
    }
}
