/*
 * Forwards each scripted action at once to the wrapped InputState and returns itself, so that
 * calls chain. Nothing is queued or timed here: the caller steps the world between actions, as
 * HeadlessRunner.Click does between its press and its release. Nothing is let go automatically
 * either, so a script must end a press or a touch itself.
 */
using System.Numerics;

namespace CatCup.Engine;

/// <summary>Plays the backend's part for tests: sets keys, pointer and touches before the next frame.</summary>
public sealed class ScriptedInput(InputState input)
{
    public InputState State { get; } = input;

    public ScriptedInput Press(KeyCode key)
    {
        State.SetKey(key, true);
        return this;
    }

    public ScriptedInput Release(KeyCode key)
    {
        State.SetKey(key, false);
        return this;
    }

    public ScriptedInput MoveMouse(Vector2 position)
    {
        State.SetMousePosition(position);
        return this;
    }

    public ScriptedInput MouseDown(int button = 0)
    {
        State.SetMouseButton(button, true);
        return this;
    }

    public ScriptedInput MouseUp(int button = 0)
    {
        State.SetMouseButton(button, false);
        return this;
    }

    public ScriptedInput TouchDown(int fingerId, Vector2 position)
    {
        State.SetTouch(fingerId, position, true);
        return this;
    }

    public ScriptedInput TouchMove(int fingerId, Vector2 position)
    {
        // A move makes the same call as TouchDown; only TouchUp passes false.
        State.SetTouch(fingerId, position, true);
        return this;
    }

    public ScriptedInput TouchUp(int fingerId, Vector2 position)
    {
        State.SetTouch(fingerId, position, false);
        return this;
    }
}
