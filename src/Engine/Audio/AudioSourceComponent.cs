namespace CatCup.Engine.Audio;

/// <summary>
/// Gives a scene object its own audio source (sources are plain objects of an <see cref="AudioSystem"/>).
/// A copy made by Instantiate shares the template's source.
/// </summary>
public sealed class AudioSourceComponent : Component
{
    public AudioSource? source;
}
