/// <summary>The save keys of the core records; each equals the name of the record type stored under it.</summary>
public static class SaveConstants
{
    public const string PlayerDataShop = "PlayerDataShop";

    public const string PlayerDataMusicScore = "PlayerDataMusicScore";

    public const string SettingsData = "SettingsData";

    public const string TutorialData = "TutorialData";
}
