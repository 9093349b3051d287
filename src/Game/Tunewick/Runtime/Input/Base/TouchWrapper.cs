using System.Numerics;
using CatCup.Engine;

namespace Tunewick;

/// <summary>
/// A finger as the hit areas see it. The zero value (finger 0 at (0, 0), phase Began) stands for a finger
/// that is not on the screen; keys feed the lanes with it.
/// </summary>
public struct TouchWrapper
{
    public int fingerId;

    public Vector2 position;

    public TouchPhase phase;

    public TouchWrapper(Touch touch)
    {
        fingerId = touch.fingerId;
        position = touch.position;
        phase = touch.phase;
    }

    public TouchWrapper(int fingerId, Vector2 position, TouchPhase phase)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.phase = phase;
    }

    public override readonly string ToString() => $"finger {fingerId} at {position} ({phase})";
}
