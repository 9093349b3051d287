/*
 * Adapts the desktop window to the frame interface that the scripted player's driver steps,
 * feeding input to the hand and reading unscaled time.
 */
using CatCup.Engine;
using CatCup.Engine.Desktop;
using CatCup.Engine.Desktop.Input;
using CatCup.Testing;

namespace CatCup.App;

/// <summary>The window's frames for the player's driver: its presses go through the window's scripted hand.</summary>
internal sealed class WindowFrames(World world, DesktopHost host, ScriptedHand hand) : IGameFrames
{
    public World World => world;

    public float Seconds => world.Time.UnscaledTime;

    public void Pointer(System.Numerics.Vector2 at, bool down) => hand.Pointer(at, down);

    public void Key(KeyCode key, bool down) => hand.Key(key, down);

    /// <summary>
    /// The exception unwinds the autoplayer out of its level; ScriptedPlayer.Play catches it and
    /// returns ExitStuck.
    /// </summary>
    public void Step()
    {
        if (!host.Frame())
        {
            throw new GameStoppedException($"The run stopped after {host.FrameCount} frames (--frames ran out or the window closed) before the scripted player was done.");
        }
    }
}
