/*
 * Checks that PlayerAnimController passes jump progress to the animator's JumpPos parameter. The
 * first test calls PlayJumpAnim directly with chosen values; the second attaches the controller to
 * a full player rig and reads the parameter during a real jump.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Game.Player.AnimationController;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Scripts.Game.Player.AnimationController;

public class PlayerAnimControllerTests
{
    /// <summary>
    /// Progress below 1 is passed on unchanged, and 1 itself becomes 0: 0.999 stays 0.999.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.999f, 0.999f)]
    [InlineData(1f, 0f)] // a finished jump shows the rest pose
    public void The_jump_pose_follows_the_jump_until_it_ends(float jumpFloat, float shown)
    {
        var run = new HeadlessRunner();
        var cat = run.World.CreateGameObject("Cat");
        var animator = cat.AddComponent<Animator>();
        animator.AddParameter("JumpPos", AnimatorControllerParameterType.Float);
        var controller = cat.AddComponent<PlayerAnimController>();
        controller.playerAnimator = animator;

        controller.PlayJumpAnim(jumpFloat);

        Assert.Equal(shown, animator.GetFloat(PlayerAnimController.JumpPos));
    }

    [Fact]
    public void The_animator_is_fed_the_progress_of_every_jump()
    {
        using var rig = new PlayerRig();
        var cat = rig.Behaviour.gameObject;
        var animator = cat.AddComponent<Animator>();
        animator.AddParameter("JumpPos", AnimatorControllerParameterType.Float);
        var controller = cat.AddComponent<PlayerAnimController>();
        controller.playerAnimator = animator;
        // The controller is attached before Play, so the first jump already feeds it.
        rig.Behaviour._animController = controller;
        rig.Play(N(1, 1f), N(1, 2f));
        rig.StandAt(2f);

        // The first landing is due at 1 s, so at 0.5 s the jump is about half done.
        rig.RunToPosition(0.5f);
        var midway = animator.GetFloat(PlayerAnimController.JumpPos);
        rig.RunToLandings(1);

        Assert.InRange(midway, 0.4f, 0.6f);
        // The landing ends one jump and starts the next, so the value has to be back near 0 and
        // not held near 1.
        Assert.InRange(animator.GetFloat(PlayerAnimController.JumpPos), 0f, 0.05f);
    }
}
