using CatCup.Engine;
using CatCup.Engine.DI;
using Tunewick;

/// <summary>A tap panel that hides itself again whenever it becomes active while the song is playing.</summary>
public class PressAnyKeyPanel : Behaviour
{
    private SongManager? _songManager;

    [Inject]
    public void Construct(SongManager songManager) => _songManager = songManager;

    protected override void OnEnable()
    {
        if (_songManager != null && _songManager.IsPlayingNow)
        {
            gameObject.SetActive(false);
        }
    }
}
