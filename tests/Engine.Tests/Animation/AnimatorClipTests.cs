/*
 * Checks how an Animator chooses among idle, float-driven and trigger-driven clips, and how it
 * poses objects through them. The nested Rig builds one small model with a clip of each kind, and
 * a HeadlessRunner steps the world. Tests set parameters, run frames and then read the transforms,
 * because a pose is applied while a frame runs and not when the parameter is set.
 */
using System.Numerics;
using CatCup.Engine.Animation;
using CatCup.Engine.Rendering;

namespace CatCup.Engine.Tests.Animation;

public class AnimatorClipTests
{
    private readonly HeadlessRunner _run = new();

    private sealed class Rig
    {
        public Rig(World world, GameObject root)
        {
            Root = root;
            Part = root.CreateChild("Part").transform;
            // The rest position is set before any clip is attached, and position clips add to it:
            // a clip value of 0.5 puts the part at Y 1.5.
            Part.localPosition = new Vector3(0f, 1f, 0f);
            Badge = root.CreateChild("Badge");
            Badge.SetActive(false);
            Animator = root.AddComponent<Animator>();
            // Parameters must be declared before the states that use them, or adding the state
            // throws.
            Animator.AddParameter("Pos", AnimatorControllerParameterType.Float);
            Animator.AddParameter("Cheer", AnimatorControllerParameterType.Trigger);
            Animator.AddIdleState(new AnimatorClip("Idle", 2f, loop: true).Animate(Part, ClipProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 2f, 2f)));
            Animator.AddBlendState("Pos", new AnimatorClip("Hop", 1f).Animate(Part, ClipProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 1f)));
            Animator.AddTriggerState("Cheer", new AnimatorClip("Cheer", 0.5f)
                .Animate(Part, ClipProperty.RotationY, AnimationCurve.Constant(0f, 0.5f, 90f))
                .Animate(Badge.transform, ClipProperty.Active, AnimationCurve.Constant(0f, 0.5f, 1f)));
        }

        public GameObject Root { get; }

        public Transform Part { get; }

        public GameObject Badge { get; }

        public Animator Animator { get; }
    }

    [Fact]
    public void The_trigger_clip_wins_over_the_float_clip_which_wins_over_idle_and_each_leaves_the_rest_pose_behind()
    {
        var rig = new Rig(_run.World, _run.World.CreateGameObject("Model"));
        _run.RunFrames(1);
        Assert.Equal("Idle", rig.Animator.currentClipName);
        Assert.True(rig.Part.localScale.Y > 1f);

        rig.Animator.SetFloat("Pos", 0.5f);
        _run.RunFrames(1);
        // The float is the point at which the clip is sampled: 0.5 on the 0 to 1 line gives 0.5,
        // plus the rest height 1. The scale is back at 1 because idle no longer poses the part.
        Assert.Equal(("Hop", 1.5f, 1f), (rig.Animator.currentClipName, rig.Part.localPosition.Y, rig.Part.localScale.Y));

        rig.Animator.SetTrigger("Cheer");
        _run.RunFrames(1);
        Assert.Equal("Cheer", rig.Animator.currentClipName);
        Assert.Equal(1f, rig.Part.localPosition.Y, 4);
        Assert.Equal(90f, QuaternionEx.ToEuler(rig.Part.localRotation).Y, 1);
        Assert.True(rig.Badge.activeSelf);

        // Once the celebration is over the float clip poses again and the badge hides.
        _run.RunUntil(() => rig.Animator.currentClipName != "Cheer", maxFrames: 120);
        Assert.Equal("Hop", rig.Animator.currentClipName);
        Assert.False(rig.Badge.activeSelf);
        Assert.Equal(0f, QuaternionEx.Angle(Quaternion.Identity, rig.Part.localRotation), 2);
    }

    [Fact]
    public void A_copied_object_is_posed_by_its_own_clips()
    {
        var template = _run.World.CreateTemplate("Model");
        var rig = new Rig(_run.World, template);
        var copy = _run.World.Instantiate(template);
        copy.SetActive(true);
        var part = copy.transform.Find("Part")!;

        copy.GetComponent<Animator>()!.SetFloat("Pos", 1f);
        _run.RunFrames(1);

        // The part is looked up inside the copy, since rig.Part belongs to the template. The copy
        // stands at 1 + 1 = 2 while the template keeps its rest height of 1.
        Assert.Equal(2f, part.localPosition.Y, 4);
        Assert.Equal(1f, rig.Part.localPosition.Y, 4);
    }

    [Fact]
    public void A_state_for_an_undeclared_parameter_is_refused()
    {
        var animator = _run.World.CreateGameObject("Model").AddComponent<Animator>();
        var clip = new AnimatorClip("Hop", 1f);

        Assert.Throws<InvalidOperationException>(() => animator.AddBlendState("Missing", clip));
        animator.AddParameter("Win", AnimatorControllerParameterType.Trigger);
        // Being declared is not enough: a trigger parameter cannot drive a blend state.
        Assert.Throws<InvalidOperationException>(() => animator.AddBlendState("Win", clip));
    }
}
