/*
 * Builds the catalogue's cards once in Awake and then reacts to their events: previews and timed
 * demos on one shared audio source, purchases through the shop, and the choice of the next level's
 * song. Construct has to run before Awake, because the cards are built from the injected services.
 * The card list ties the parts together, serving event wiring, refreshes, button locking and
 * look-ups by id. Clicks, loading and the demo countdown overlap in time, so the last requested id
 * and a single cancellation source decide which request still counts.
 */
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Tasks;
using Configs.ColorsDatabase.PrefabMappingConfigs;
using Game.ColorsChanger;
using SaveServices.PlayerData;
using Tunewick;

/// <summary>The catalogue screen: one card per song, previews and demos, buying with stars and choosing the next level's song.</summary>
public class MusicPresenter : Behaviour
{
    [Inject]
    private ISpotlight? _blackoutEffect;

    [Inject]
    private TutorialData? _tutorialData;

    [Inject]
    private IObjectResolver? _resolver = null;

    public MusicCard? _musicCardTemplate;

    public AudioSource? _audioSource;

    public Transform? _cotainerMusics;

    public float _playingTimeDemoMusic = 5f;

    public SongManager? _songManager;

    public ICatalogueWindow? _musicWindow;

    public ICatalogueTutorial? _musicTutorial;

    private PlayerDataMusicScore? _playerDataMusicScore;

    private IMusicCollectionService? _musicCollectionService;

    private IMusicShop? _musicShop;

    private ColorsHandler? _colorsHandler;

    private PrefabMappingDatabase? _prefabMappingDatabase;

    private ISaveService? _saveService;

    [NonCopied]
    private List<MusicCard> _musicCards = new();

    /// <summary>
    /// Id of the song last requested for a preview. It is set before the clip has loaded and kept
    /// when playback pauses or stops, so it does not tell whether anything is audible.
    /// </summary>
    private int _currentPlayingMusic;

    /// <summary>
    /// Belongs to the latest demo countdown. It stays set after the countdown has run out, until
    /// CancelDemoStop or OnDestroy disposes it.
    /// </summary>
    [NonCopied]
    private CancellationTokenSource? _stopMusicWithDelayCancellation;

    /// <summary>
    /// A zero-based position in _musicCards, not a song id: 1 means the second listed card, so at
    /// least two cards must be listed.
    /// </summary>
    private int _indexTutorialMusic = 1;

    private float _delayBeforeShowTutorial = 0.5f;

    // The refresh stays on the window's hook while the screen is hidden, but is added only once.
    [NonCopied]
    private bool _updateHookRegistered;

    [NonCopied]
    private Action<int>? _onPlayMusicClick;

    [NonCopied]
    private Action<int>? _onPlayMusicDemoClick;

    [NonCopied]
    private Action<int>? _onPlayGameClick;

    [NonCopied]
    private Action<MusicCard>? _onBuyMusicClick;

    [NonCopied]
    private Action? _onUpdateMusicCards;

    [NonCopied]
    private Action<bool>? _onTutorialIsOpen;

    /// <summary>The listed cards, in catalogue order (songs without saved progress have a card but are not listed).</summary>
    public IReadOnlyList<MusicCard> MusicCards => _musicCards;

    [Inject]
    public void Construct(
        PlayerDataMusicScore playerDataMusicScore,
        IMusicCollectionService musicCollectionService,
        IMusicShop musicShop,
        ColorsHandler colorsHandler,
        PrefabMappingDatabase prefabMappingDatabase,
        ISaveService saveService)
    {
        _playerDataMusicScore = playerDataMusicScore;
        _musicCollectionService = musicCollectionService;
        _musicShop = musicShop;
        _colorsHandler = colorsHandler;
        _prefabMappingDatabase = prefabMappingDatabase;
        _saveService = saveService;
    }

    /// <summary>The spotlight and tutorial flags the container injects into the scene.</summary>
    public void InjectTutorial(ISpotlight blackoutEffect, TutorialData tutorialData)
    {
        _blackoutEffect = blackoutEffect;
        _tutorialData = tutorialData;
    }

    protected override void Awake()
    {
        // These must be set before OnEnable subscribes them, because adding a null delegate to an
        // event does nothing and raises no error.
        _onPlayMusicClick = OnPlayMusicClick;
        _onPlayMusicDemoClick = OnPlayMusicDemoClick;
        _onPlayGameClick = OnPlayGameClick;
        _onBuyMusicClick = OnBuyMusicClick;
        _onUpdateMusicCards = OnUpdateMusicCards;
        _onTutorialIsOpen = OnTutorialIsOpen;

        CreateMusicCards();
        if (_indexTutorialMusic < _musicCards.Count)
        {
            _musicTutorial?.Init(_musicCards[_indexTutorialMusic], _playingTimeDemoMusic);
        }
        else
        {
            Log.Error($"The catalogue tutorial needs a listed card at position {_indexTutorialMusic}; only {_musicCards.Count} are listed", this);
        }
    }

    protected override void OnEnable()
    {
        foreach (var card in _musicCards)
        {
            card.PlayMusicClicked += _onPlayMusicClick;
            card.PlayMusicDemoClicked += _onPlayMusicDemoClick;
            card.PlayGameClicked += _onPlayGameClick;
            card.BuyMusicClicked += _onBuyMusicClick;
        }

        if (_musicWindow != null && !_updateHookRegistered)
        {
            _musicWindow.UpdateWindowAction += _onUpdateMusicCards;
            _updateHookRegistered = true;
        }

        // _currentPlayingMusic is kept here, so the next click on the same song takes the play or
        // pause branch without loading the clip again.
        _audioSource?.Pause();
        if (_musicTutorial != null)
        {
            _musicTutorial.TutorialSetActive += _onTutorialIsOpen;
        }

        TryShowTutorialWithDelay().Forget(this);
    }

    /// <summary>
    /// Undoes the card and tutorial subscriptions made in OnEnable, so that showing the screen
    /// again does not double them. A pending demo countdown is not cancelled here.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var card in _musicCards)
        {
            card.PlayMusicClicked -= _onPlayMusicClick;
            card.PlayMusicDemoClicked -= _onPlayMusicDemoClick;
            card.PlayGameClicked -= _onPlayGameClick;
            card.BuyMusicClicked -= _onBuyMusicClick;
        }

        _blackoutEffect?.HideEffect();
        // Cancelled before the handler is removed, so a TutorialSetActive raised during cancelling
        // still reaches the cards' buttons.
        _musicTutorial?.CancelTutorial();
        if (_musicTutorial != null)
        {
            _musicTutorial.TutorialSetActive -= _onTutorialIsOpen;
        }
    }

    protected override void OnDestroy()
    {
        // Without this the countdown could end after the screen is gone and still reach for the
        // audio source.
        _stopMusicWithDelayCancellation?.Cancel();
        _stopMusicWithDelayCancellation?.Dispose();
        _stopMusicWithDelayCancellation = null;
    }

    private void CreateMusicCards()
    {
        if (_musicCollectionService == null || _playerDataMusicScore == null || _musicCardTemplate == null)
        {
            Log.Error("MusicPresenter has no catalogue to show: it was not constructed or has no card template", this);
            return;
        }

        var musicDatas = _musicCollectionService.MusicDatas;
        foreach (var song in _musicCollectionService.GetAllMusics())
        {
            // Through the scope when there is one, so the copies' localized captions get the language.
            var card = _resolver?.Instantiate(_musicCardTemplate, _cotainerMusics) ?? Instantiate(_musicCardTemplate, _cotainerMusics);
            card.Init(song);
            // A song without saved progress keeps the closed view from Init; being unlisted, its
            // card gets no click handlers and is passed over by refreshes.
            if (musicDatas.TryGetValue(song.Id, out var entry))
            {
                // The comparison is strict: with a count of 4, songs 1 to 3 may be half open while
                // song 4 stays closed.
                card.SetStatusCardBySavings(entry, song.Id < _playerDataMusicScore.GetPossibleOpenSongs());
                _musicCards.Add(card);
            }
        }
    }

    /// <summary>
    /// Runs from the window's hook and after a purchase. The count is read afresh each time,
    /// because a purchase raises it and may make one more card purchasable.
    /// </summary>
    private void OnUpdateMusicCards()
    {
        if (_musicCollectionService == null || _playerDataMusicScore == null)
        {
            return;
        }

        var musicDatas = _musicCollectionService.MusicDatas;
        int possibleOpen = _playerDataMusicScore.GetPossibleOpenSongs();
        foreach (var card in _musicCards)
        {
            if (musicDatas.TryGetValue(card.MusicID, out var entry))
            {
                card.SetStatusCardBySavings(entry, card.MusicID < possibleOpen);
            }
        }
    }

    /// <summary>
    /// The flag goes to the buttons unchanged: true enables them on the listed cards and false
    /// disables them, whatever the method's name suggests.
    /// </summary>
    private void OnTutorialIsOpen(bool active)
    {
        foreach (var card in _musicCards)
        {
            card.SetActiveButtons(active);
        }
    }

    private void OnPlayMusicClick(int id)
    {
        // Drops a countdown left by an earlier demo, which would otherwise cut this preview short.
        CancelDemoStop();
        if (id != _currentPlayingMusic)
        {
            PlayMusic(id).Forget(this);
        }
        else if (_audioSource != null)
        {
            if (_audioSource.isPlaying)
            {
                _audioSource.Pause();
            }
            else
            {
                _audioSource.Play();
            }
        }
    }

    private void OnPlayMusicDemoClick(int id)
    {
        // The countdown starts at the click, before any loading, and replaces the previous one.
        // With a delay of 5 seconds, a clip that takes 1 second to decode is heard for about 4.
        StopMusicWithDelay(_playingTimeDemoMusic);
        if (id != _currentPlayingMusic)
        {
            PlayMusic(id).Forget(this);
        }
        else if (_audioSource != null)
        {
            if (_audioSource.isPlaying)
            {
                _audioSource.Stop();
            }
            else
            {
                _audioSource.Play();
            }
        }
    }

    private void OnPlayGameClick(int id) => ChooseSong(id).Forget(this);

    /// <summary>
    /// Records the choice, prepares the song and its colours, and only then lets the window move
    /// on. The choice is saved before the first await, so it is kept even if the preparation does
    /// not finish.
    /// </summary>
    private async Task ChooseSong(int id)
    {
        if (_musicCollectionService == null || _playerDataMusicScore == null || _saveService == null)
        {
            return;
        }

        var music = _musicCollectionService.GetMusicByID(id);
        if (music == null)
        {
            // Logged by the catalogue; there is no song to prepare.
            return;
        }

        // Stored twice on purpose: the song object serves the running session, while the id goes
        // into the saved progress, from which GetLastMusic finds the song again.
        _musicCollectionService.SetCurrentMusicInfo(music);
        _playerDataMusicScore.SetCurrentSongId(id);
        _saveService.Save(SaveConstants.PlayerDataMusicScore, _playerDataMusicScore);
        var platformMapping = _prefabMappingDatabase?.GetPlatformPrefabMapping();
        _songManager?.InitTrackManager(music.SongItem, platformMapping);
        if (_colorsHandler != null)
        {
            await _colorsHandler.PreloadEnvironmentConfigs(music.LevelColors);
        }

        if (_songManager != null && !_songManager.DefaultSongReady)
        {
            // The menu must not start a song whose audio is still on its way: the card waits, the frames go on.
            var card = CardOf(id);
            card?.SetLoading(true);
            await _songManager.DefaultSongReadyAsync();
            card?.SetLoading(false);
            // The scene may have been torn down during the wait, and the window must not be told
            // to start a level then.
            if (IsDestroyed)
            {
                return;
            }
        }

        _musicWindow?.OnPlayMusicClick();
    }

    private void OnBuyMusicClick(MusicCard musicCard)
    {
        if (_musicShop == null || !_musicShop.TryBuy(musicCard.MusicID, out _))
        {
            return;
        }

        // A successful purchase has already paid and saved but touches no card, so the views are
        // brought up to date here.
        OnUpdateMusicCards();
        CancelDemoStop();
        // The first purchase marks the tutorial as shown and saves that; later ones find the flag
        // set and skip the save.
        if (_tutorialData != null && !_tutorialData.TutorialIsAlreadyShown)
        {
            _tutorialData.TutorialIsAlreadyShown = true;
            _saveService?.Save(SaveConstants.TutorialData, _tutorialData);
        }
    }

    private async Task PlayMusic(int id)
    {
        // Set before the await, so that a later request overwrites it. If song 3 is clicked while
        // song 2 decodes, the field holds 3 when song 2 arrives, and song 2 is not played.
        _currentPlayingMusic = id;
        if (_musicCollectionService == null)
        {
            return;
        }

        var card = CardOf(id);
        // False only for a clip that exists and is not loaded yet. A missing song or clip counts
        // as ready, so no loading view appears when there is nothing to decode.
        var ready = _musicCollectionService.GetMusicByID(id)?.SongItem.clip is not { loadState: not AudioDataLoadState.Loaded };
        if (!ready)
        {
            card?.SetLoading(true);
        }

        var clip = await _musicCollectionService.LoadAudioClipAsync(id);
        // Comes before the check below, so that an overtaken request still clears the loading view
        // on its own card.
        card?.SetLoading(false);

        // Another song was asked for while this one decoded.
        if (_audioSource == null || IsDestroyed || _currentPlayingMusic != id)
        {
            return;
        }

        _audioSource.clip = clip;
        _audioSource.Play();
    }

    private void StopMusicWithDelay(float delay)
    {
        // Ends the earlier countdown first, so that at most one is pending and an old one cannot
        // stop a newer demo.
        CancelDemoStop();
        _stopMusicWithDelayCancellation = new CancellationTokenSource();
        StopMusicWithDelayTask(delay, _stopMusicWithDelayCancellation.Token).Forget(this);
    }

    private async Task StopMusicWithDelayTask(float delay, CancellationToken cancellationToken)
    {
        // A cancelled delay comes back as true instead of throwing, and the music is then left as
        // it is.
        if (await World.Tasks.Delay(delay, ignoreTimeScale: false, cancellationToken).SuppressCancellation())
        {
            return;
        }

        _audioSource?.Stop();
    }

    private async Task TryShowTutorialWithDelay()
    {
        // Not tied to the screen's life: closing the catalogue within the wait still lets the tutorial decide.
        var world = World;
        await world.Tasks.Delay(_delayBeforeShowTutorial);

        // A scene reload within the wait has taken the catalogue and its tutorial away.
        if (IsDestroyed)
        {
            return;
        }

        _musicTutorial?.TryShowTutorial().Forget(this);
    }

    /// <summary>
    /// Searches the listed cards only, so a song without saved progress gives null and callers have
    /// to allow for that.
    /// </summary>
    private MusicCard? CardOf(int id)
    {
        foreach (var card in _musicCards)
        {
            if (card.MusicID == id)
            {
                return card;
            }
        }

        return null;
    }

    private void CancelDemoStop()
    {
        if (_stopMusicWithDelayCancellation == null)
        {
            return;
        }

        // Cancelled before disposal so that the waiting delay ends. Clearing the field then lets a
        // second call return early instead of cancelling a disposed source.
        _stopMusicWithDelayCancellation.Cancel();
        _stopMusicWithDelayCancellation.Dispose();
        _stopMusicWithDelayCancellation = null;
    }
}
