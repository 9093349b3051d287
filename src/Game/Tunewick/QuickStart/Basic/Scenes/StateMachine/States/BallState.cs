/*
 * Keys under which the ball's state machine looks up its states.
 */
namespace Tunewick.QuickStart.Basic.Scenes.StateMachine.States;

public enum BallState
{
    Jump = 0,
    Slide = 1,
    Ride = 2,
}
