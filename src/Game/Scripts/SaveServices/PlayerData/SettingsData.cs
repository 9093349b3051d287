/// <summary>The saved sound, vibration and language settings.</summary>
[Serializable]
public class SettingsData
{
    public bool Sounds = true;

    public bool Vibration = true;

    public string Language = "Russian";
}
