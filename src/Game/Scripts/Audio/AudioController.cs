using CatCup.Engine;
using CatCup.Engine.Audio;

namespace Audio;

/// <summary>
/// The scene's one player of interface sounds. All effects share one source, so the latest request cuts the one
/// before it; the sound setting's master volume mutes them like everything else.
/// </summary>
public class AudioController : Behaviour
{
    /// <summary>The most recently created player; how every button and window reaches it.</summary>
    public static AudioController? Instance;

    public AudioSource? _audioSource;

    /// <summary>The clip of each <see cref="ESoundType"/> at the index of its value.</summary>
    public List<AudioClip?>? _audioClips;

    protected override void Awake() => Instance = this;

    public void PlaySound(ESoundType soundType)
    {
        var index = (int)soundType;
        if (_audioClips is null || index < 0 || index >= _audioClips.Count || _audioClips[index] is not { } clip || _audioSource is null)
        {
            Log.Warning($"Cant play clip by type {soundType}", this);
            return;
        }

        _audioSource.clip = clip;
        _audioSource.Play();
    }
}
