/// <summary>The localization terms that code names directly.</summary>
public static class LocalizationConstants
{
    /// <summary>The combo text; the translation is followed by the combo count.</summary>
    public const string PerfectX = "Perfect x";

    public const string ProblemsLoadingVideo = "Problem Loading Video";

    public const string BrumoVideoRelease = "Brumo data";
}
