using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace Game.Player.AnimationController;

/// <summary>Drives the cat's animator: the jump pose and the win trigger.</summary>
public class PlayerAnimController : Behaviour, IPlayerAnimController
{
    public static readonly int Win = Animator.StringToHash("Win");

    public static readonly int JumpPos = Animator.StringToHash("JumpPos");

    public Animator? playerAnimator;

    /// <summary>A finished jump (1.0) shows the rest pose.</summary>
    public void PlayJumpAnim(float jumpFloat) => playerAnimator?.SetFloat(JumpPos, jumpFloat < 1f ? jumpFloat : 0f);

    public void PlayWinAnim() => playerAnimator?.SetTrigger(Win);
}
