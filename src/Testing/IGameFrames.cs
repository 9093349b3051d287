using System.Numerics;
using CatCup.Engine;

namespace CatCup.Testing;

/// <summary>
/// What a <see cref="PlayerDriver"/> plays on: a world whose frames it can run one at a time and whose input it
/// sets as a player's hand would, for the next frame. The headless host sets the input state itself; the App
/// hands it to its window's scripted input, so the real window sees the same presses.
/// </summary>
public interface IGameFrames
{
    World World { get; }

    /// <summary>Game seconds since start, unscaled: the clock that waits are measured on.</summary>
    float Seconds { get; }

    /// <summary>Where the pointer (and finger 0) is in the next frame, and whether it is down.</summary>
    void Pointer(Vector2 at, bool down);

    /// <summary>Whether <paramref name="key"/> is held in the next frame.</summary>
    void Key(KeyCode key, bool down);

    /// <summary>Runs one frame; throws <see cref="GameStoppedException"/> when no more frames will run.</summary>
    void Step();
}

/// <summary>The game stopped running frames (its window closed, its frame budget ran out) before the player was done.</summary>
public sealed class GameStoppedException(string message) : Exception(message);
