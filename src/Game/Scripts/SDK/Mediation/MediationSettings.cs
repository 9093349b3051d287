/// <summary>The mediation SDK's settings asset, authored with the content. The app key is configuration, never logged.</summary>
public sealed class MediationSettings
{
    public MediationSettings(string androidAppKey)
    {
        AndroidAppKey = androidAppKey ?? string.Empty;
    }

    public string AndroidAppKey { get; }

    // Keeps the key out of any log line or debugger view that prints the object.
    public override string ToString() => $"MediationSettings (app key {(AndroidAppKey.Length == 0 ? "empty" : "set")})";
}
