using CatCup.Engine;

namespace Tunewick;

/// <summary>Sets the frame rate the game aims for when created.</summary>
public class ForceFPS : Behaviour
{
    public int forcedFrameRate = 60;

    protected override void Awake() => World.Screen.targetFrameRate = forcedFrameRate;
}
