/*
 * Reads the axis through a delegate on every access, so a null input state simply gives 0.
 */
using CatCup.Engine;

namespace Game.Player.Input;

/// <summary>The "Horizontal" axis (A/D, arrows).</summary>
public class KeyboardInput : IInput
{
    private readonly Func<InputState?> _input;

    public KeyboardInput(Func<InputState?> input) => _input = input;

    public float HorizontalValue => _input()?.GetAxis("Horizontal") ?? 0f;
}
