/*
 * Fixes the state key to BallState and adds no behaviour.
 */
using Tunewick.QuickStart.Basic.Scenes.StateMachine.States;

namespace Tunewick.QuickStart.Basic.Scenes.StateMachine;

public class BallStateMachine : AStateMachine<BallState>
{
}
