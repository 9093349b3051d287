using CatCup.Engine;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>Starts the clock's default song on its first frame, after every component of the scene has started.</summary>
public sealed class PlayOnFirstFrame : Behaviour
{
    public SongManager? song;

    [NonCopied]
    private bool _played;

    protected override void Update()
    {
        if (_played)
        {
            return;
        }

        _played = true;
        song?.PlaySong();
    }
}
