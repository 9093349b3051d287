using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Rendering;
using Game.Player;
using Tunewick;

namespace Game;

/// <summary>Creates the level's player from its template when the game scope injects the scene.</summary>
public class PlayerSpawner : Behaviour
{
    public ProductDatabase? _productDatabase;

    public PlayerMain? _playerMainTemplate;

    [NonCopied]
    private PlayerMain? _currentPlayerMain;

    public Transform? _playerSpawnPoint;

    [NonCopied]
    private PlayerDataShop? _playerDataShop;

    [NonCopied]
    private SongManager? _songManager;

    [NonCopied]
    private IShop? _shop;

    [NonCopied]
    private FollowCamera? _camera;

    [NonCopied]
    private IWallet? _wallet;

    [NonCopied]
    private IPlayerLives? _playerLives;

    [NonCopied]
    private GlobalRandom? _random;

    public PlayerMain? PlayerMain => _currentPlayerMain;

    [Inject]
    public void Construct(PlayerDataShop playerDataShop, IShop shop, IWallet wallet, SongManager songManager, FollowCamera camera, IPlayerLives playerLives, GlobalRandom random)
    {
        _random = random;
        _playerDataShop = playerDataShop;
        _shop = shop;
        _wallet = wallet;
        _songManager = songManager;
        _camera = camera;
        _playerLives = playerLives;
        if (_playerMainTemplate == null)
        {
            Log.Error($"PlayerSpawner on \"{name}\" has no player template; no player is spawned.", this);
            return;
        }

        // The copy starts inactive, so every part of the player is wired before its first callback.
        _playerMainTemplate.gameObject.SetActive(false);
        AwakePlayer();
    }

    public void AwakePlayer()
    {
        var player = Instantiate(_playerMainTemplate!);
        _currentPlayerMain = player;

        // The copy is made after the scope injected the scene: it gets the shared generator from here.
        if (_random != null)
        {
            player.PlayerBehaviour?.Construct(_random);
        }

        player.Init(_songManager!, _wallet!, _playerLives!);
        if (_playerSpawnPoint != null)
        {
            player.transform.position = _playerSpawnPoint.position;
        }

        player.PlayerView?.Init(_shop!, _playerDataShop!, _productDatabase ?? new ProductDatabase(), _camera!);
        player.gameObject.SetActive(true);
    }
}
