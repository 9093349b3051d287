using CatCup.Engine;
using SaveServices.PlayerData;

/// <summary>
/// Coins and stars, mirrored at once into the shared shop record. The pay operations save the record;
/// the add operations leave saving to the window that ends the flow.
/// </summary>
public class Wallet : IWallet
{
    private readonly PlayerDataShop _playerData;

    private readonly ISaveService _saveService;

    private float _coins;

    private float _coinsCurrentLevel;

    private int _stars;

    private readonly PlayerDataMusicScore _playerDataMusicScore;

    private readonly IMusicCollectionService _musicCollectionService;

    private const float CoinsFactor = 0.2f;

    public Wallet(PlayerDataShop playerData, ISaveService saveService, PlayerDataMusicScore playerDataMusicScore, IMusicCollectionService musicCollectionService)
    {
        _playerData = playerData;
        _saveService = saveService;
        _playerDataMusicScore = playerDataMusicScore;
        _musicCollectionService = musicCollectionService;
        _coins = playerData.Coins;
        _stars = playerData.Stars;
        _coinsCurrentLevel = 0f;
        _playerData.CoinsOnCurrentLevel = 0f;
    }

    public event Action? CoinsChanged;

    public event Action? StarsChanged;

    public event Action? CoinsCurrentLevelChanged;

    public float Coins => _coins;

    public int Stars => _stars;

    public float CoinsCurrentLevel => _coinsCurrentLevel;

    public bool TryPayCoins(int coin)
    {
        if (IsNegativePrice(coin))
        {
            return false;
        }

        float rest = _coins - coin;
        // Written so that a balance read back as NaN from a damaged record refuses to pay as well.
        if (!(rest >= 0f))
        {
            return false;
        }

        _coins = rest;
        _playerData.Coins = _coins;
        _saveService.Save(SaveConstants.PlayerDataShop, _playerData);
        CoinsChanged?.Invoke();
        return true;
    }

    public bool TryPayStars(int coin)
    {
        if (IsNegativePrice(coin))
        {
            return false;
        }

        int rest = _stars - coin;
        if (rest < 0)
        {
            return false;
        }

        _stars = rest;
        _playerData.Stars = _stars;
        _saveService.Save(SaveConstants.PlayerDataShop, _playerData);
        StarsChanged?.Invoke();
        return true;
    }

    public void AddCoins(float count)
    {
        // NaN and infinity would poison the balance and then the saved record for good.
        if (!(count >= 0f) || float.IsPositiveInfinity(count))
        {
            Log.Error("Only positive numbers can be added");
            return;
        }

        _coins += count;
        _playerData.Coins = _coins;
        CoinsChanged?.Invoke();
    }

    public void AddStars(int count)
    {
        if (count < 0)
        {
            Log.Error("Only positive numbers can be added");
            return;
        }

        _stars += count;
        _playerData.Stars = _stars;
        StarsChanged?.Invoke();
    }

    public void AddCoinCurrentLevel()
    {
        int id = _playerDataMusicScore.GetCurrentSongId();
        var music = _musicCollectionService.GetMusicByID(id);
        if (music == null)
        {
            // The look-up has logged the missing song; the coin is not credited.
            return;
        }

        float value = music.GetDifficultyValue();
        float coin = ((float)(id - 1) * CoinsFactor * 0.5f + 1f) * value;
        _coinsCurrentLevel += coin;
        _playerData.CoinsOnCurrentLevel = _coinsCurrentLevel;
        CoinsCurrentLevelChanged?.Invoke();
    }

    public void ResetCoinsCurrentLevel()
    {
        _coinsCurrentLevel = 0f;
        _playerData.CoinsOnCurrentLevel = 0f;
        CoinsCurrentLevelChanged?.Invoke();
    }

    // A negative price would credit the balance under the name of a payment.
    private static bool IsNegativePrice(int price)
    {
        if (price >= 0)
        {
            return false;
        }

        Log.Error($"A price cannot be negative: {price}");
        return true;
    }
}
