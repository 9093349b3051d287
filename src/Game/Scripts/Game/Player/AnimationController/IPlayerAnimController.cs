/*
 * An empty contract: it lets code refer to the animation controller by interface.
 */
namespace Game.Player.AnimationController;

public interface IPlayerAnimController
{
}
