namespace Configs;

/// <summary>An asset record with no settings, kept beside the themes.</summary>
[Serializable]
public class HitPlatformsConfig
{
}
