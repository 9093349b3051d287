/*
 * Contract for moving the player sideways by a signed direction value.
 */
namespace Game.Player;

public interface IPlayerMover
{
    void Move(float horizontalDirection);
}
