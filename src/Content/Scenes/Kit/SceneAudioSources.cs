using CatCup.Engine;
using CatCup.Engine.Audio;

namespace CatCup.Content.Scenes.Kit;

/// <summary>Stops and releases audio sources of a scene when its object goes, so a left scene falls silent.</summary>
public sealed class SceneAudioSources : Behaviour
{
    [NonCopied]
    private readonly List<AudioSource> _sources = new();

    public static AudioSource Create(GameObject owner, AudioSystem audio, string name)
    {
        var source = audio.CreateSource(name);
        (owner.GetComponent<SceneAudioSources>() ?? owner.AddComponent<SceneAudioSources>())._sources.Add(source);
        return source;
    }

    protected override void OnDestroy()
    {
        foreach (var source in _sources)
        {
            source.Stop();
            source.Dispose();
        }

        _sources.Clear();
    }
}
