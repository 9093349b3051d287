namespace CatCup.Engine.Audio;

/// <summary>
/// Gives a scene object its own audio source (sources are plain objects of an <see cref="AudioSystem"/>).
/// A copy made by Instantiate shares the template's source.
/// </summary>
public sealed class AudioSourceComponent : Component
{
    public AudioSource? source;
}

/// <summary>
/// Ties an audio source to a scene object: the source leaves the mixer when the object is destroyed, so sources
/// made by a scene's builder do not pile up in the mixer over reloads. Put it on an object that is active.
/// </summary>
public sealed class OwnedAudioSource : Behaviour
{
    public AudioSource? source;

    /// <summary>A new source of <paramref name="audio"/> that lives as long as <paramref name="owner"/>.</summary>
    public static AudioSource Create(GameObject owner, AudioSystem audio, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(audio);
        var created = audio.CreateSource(name);
        owner.AddComponent<OwnedAudioSource>().source = created;
        return created;
    }

    protected override void OnDestroy()
    {
        source?.Dispose();
        source = null;
    }
}
