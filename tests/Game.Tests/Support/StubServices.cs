/*
 * Replaces the wallet and lives services in tests with fixed answers. The level coin count is the
 * only state kept: payments fail, balances read zero, the other calls do nothing and no event is
 * raised.
 */
namespace CatCup.Game.Tests;

/// <summary>A wallet that only counts the coins credited to the level.</summary>
internal sealed class CountingWallet : IWallet
{
    public int LevelCoins { get; private set; }

    public float Coins => 0f;

    public int Stars => 0;

    public float CoinsCurrentLevel => LevelCoins;

    /// <summary>
    /// The empty accessors drop each subscriber, so nothing is told when LevelCoins changes; a test
    /// has to read the count itself.
    /// </summary>
    public event Action CoinsChanged { add { } remove { } }

    public event Action StarsChanged { add { } remove { } }

    public event Action CoinsCurrentLevelChanged { add { } remove { } }

    public bool TryPayCoins(int coin) => false;

    public bool TryPayStars(int coin) => false;

    public void AddCoins(float count)
    {
    }

    public void AddStars(int count)
    {
    }

    public void AddCoinCurrentLevel() => LevelCoins++;

    public void ResetCoinsCurrentLevel() => LevelCoins = 0;
}

/// <summary>Lives that never absorb a miss and never count down.</summary>
internal sealed class NoLives : IPlayerLives
{
    /// <summary>
    /// This agrees with TryReduceLive, which returns false, so code that asks either one finds no
    /// life to spend.
    /// </summary>
    public bool LifeIsAvailable => false;

    public int RemainingLives => 0;

    public event Action<int> StartImmortal { add { } remove { } }

    public event Action EndImmortal { add { } remove { } }

    public event Action<int> SecondsLeft { add { } remove { } }

    public void ResetHealth()
    {
    }

    public void UnPauseTimerImmortal()
    {
    }

    public void PauseTimerImmortal()
    {
    }

    public bool TryReduceLive() => false;
}
