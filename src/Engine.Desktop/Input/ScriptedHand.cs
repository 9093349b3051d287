using System.Numerics;

namespace CatCup.Engine.Desktop.Input;

/// <summary>
/// A scripted player's hand on the window: it sets the pointer (and finger 0) and keys as it decides, frame by frame,
/// and the host feeds the latest of it into the input state before the next frame, as it feeds scripted clicks.
/// The pointer is written only when it changed, so what else moves the pointer in a frame is left alone.
/// </summary>
public sealed class ScriptedHand
{
    private readonly Dictionary<KeyCode, bool> _keys = [];
    private Vector2 _at;
    private bool _down;
    private bool _pointerChanged;

    /// <summary>Where the pointer is in the next frame, and whether it is pressed.</summary>
    public void Pointer(Vector2 at, bool down)
    {
        _at = at;
        _down = down;
        _pointerChanged = true;
    }

    /// <summary>Whether <paramref name="key"/> is held from the next frame on.</summary>
    public void Key(KeyCode key, bool down) => _keys[key] = down;

    public void Apply(InputState input)
    {
        if (_pointerChanged)
        {
            _pointerChanged = false;
            input.SetMousePosition(_at);
            input.SetMouseButton(0, _down);
            input.SetTouch(0, _at, _down);
        }

        foreach (var (key, down) in _keys)
        {
            input.SetKey(key, down);
        }
    }
}
