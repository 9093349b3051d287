using CatCup.Engine;

namespace Game.Player.Input;

/// <summary>Horizontal pointer movement of the frame while the pointer (or a finger) is down; 0 otherwise.</summary>
public class MouseInput : IInput
{
    private readonly Func<InputState?> _input;

    public MouseInput(Func<InputState?> input) => _input = input;

    public float HorizontalValue
    {
        get
        {
            var input = _input();
            return input != null && input.GetMouseButton(0) ? input.GetAxis("Mouse X") : 0f;
        }
    }
}
