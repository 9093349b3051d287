/// <summary>The player's coins and stars, and the coins gathered in the running level.</summary>
public interface IWallet
{
    float Coins { get; }

    int Stars { get; }

    float CoinsCurrentLevel { get; }

    event Action CoinsChanged;

    event Action StarsChanged;

    event Action CoinsCurrentLevelChanged;

    /// <summary>Pays <paramref name="coin"/> coins and saves the shop record; false, with nothing changed, when the balance is short.</summary>
    bool TryPayCoins(int coin);

    /// <summary>Pays <paramref name="coin"/> stars and saves the shop record; false, with nothing changed, when the balance is short.</summary>
    bool TryPayStars(int coin);

    /// <summary>Adds coins; the caller saves the record.</summary>
    void AddCoins(float count);

    /// <summary>Adds stars; the caller saves the record.</summary>
    void AddStars(int count);

    /// <summary>Credits one collected coin, valued by the song being played; not saved.</summary>
    void AddCoinCurrentLevel();

    void ResetCoinsCurrentLevel();
}
