using CatCup.Engine;

namespace Tunewick;

/// <summary>Sets the screen orientation when it starts.</summary>
public class OrientationHelper : Behaviour
{
    public ScreenOrientation targetRotation;

    protected override void Start() => World.Screen.orientation = targetRotation;
}
