namespace Zembrook.Olvemark;

/// <summary>What the age list needs of the scroll view that moves it.</summary>
public interface IScrollView
{
    /// <summary>The content's current speed, units per second.</summary>
    System.Numerics.Vector2 velocity { get; }

    /// <summary>Whether the content keeps moving after a drag ends.</summary>
    bool inertia { get; set; }
}
