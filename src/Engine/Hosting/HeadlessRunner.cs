using System.Numerics;

namespace CatCup.Engine;

/// <summary>
/// Steps a world without a window, as fast as it can, on a simulated clock that advances by exactly the
/// frame time: deterministic runs for tests and benchmarks.
/// </summary>
public sealed class HeadlessRunner
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessRunner(World? world = null, SimulatedClock? clock = null)
    {
        if (world != null && clock == null && world.Clock is not SimulatedClock)
        {
            throw new ArgumentException("A headless world needs a simulated clock.", nameof(world));
        }

        Clock = clock ?? (world?.Clock as SimulatedClock) ?? new SimulatedClock();
        World = world ?? new World(Clock);
        Input = new ScriptedInput(World.Input);
    }

    public World World { get; }

    public SimulatedClock Clock { get; }

    public ScriptedInput Input { get; }

    public int FramesRun { get; private set; }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt = DefaultDelta)
    {
        Clock.Advance(dt);
        World.Step(dt);
        FramesRun++;
    }

    public void RunFrames(int frames, float dt = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Runs enough frames of <paramref name="dt"/> to cover <paramref name="seconds"/>.</summary>
    public int RunSeconds(float seconds, float dt = DefaultDelta)
    {
        var frames = (int)Math.Ceiling((seconds / dt) - 1e-4);
        RunFrames(frames, dt);
        return frames;
    }

    /// <summary>A press at <paramref name="at"/> (screen pixels) for one frame, released in the next.</summary>
    public void Click(Vector2 at)
    {
        Input.MoveMouse(at).MouseDown();
        Step();
        Input.MouseUp();
        Step();
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(dt);
        }

        return condition();
    }
}
