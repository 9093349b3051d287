using CatCup.Engine;

/// <summary>The saved wallet, last-level results, skin choice, daily-reward time, information flags and owned products.</summary>
[Serializable]
public class PlayerDataShop
{
    public float Coins;

    public int Stars;

    public float CoinsOnCurrentLevel;

    public int ScoreOnCurrentLevel;

    public int StarsOnCurrentLevel;

    public string SelectedCat = "Default_Cat";

    public string SelectedCup = "Default_Cup";

    /// <summary>The local time of the last daily-reward claim.</summary>
    public DateTime UpdateTime = DateTime.MinValue;

    public bool BrumoInfoShowed;

    public bool BrumoDataInfoShowed;

    /// <summary>Owned products by key; a key's presence means owned.</summary>
    public Dictionary<string, bool> ProductStates = new()
    {
        ["Default_Cat"] = true,
        ["Default_Cup"] = true,
    };

    /// <summary>Whether a full day (local clock, fractional days) has passed since the last claim.</summary>
    public bool IsRewardAvailable(IClock clock) => (clock.LocalNow - UpdateTime).TotalDays >= 1.0;
}
