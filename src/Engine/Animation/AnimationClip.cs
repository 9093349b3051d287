namespace CatCup.Engine.Animation;

/// <summary>A named animation of a known length, played by name on an object's animation component.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.length = Math.Max(0f, length);
    }

    public string name { get; }

    /// <summary>Duration in seconds.</summary>
    public float length { get; }

    /// <summary>Played by the legacy animation component rather than an animator.</summary>
    public bool legacy { get; set; } = true;

    public override string ToString() => name;
}
