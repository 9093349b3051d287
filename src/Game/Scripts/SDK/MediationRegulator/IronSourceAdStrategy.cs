using CatCup.Engine;

/// <summary>The child and adult settings sets as calls on the mediation SDK.</summary>
public class IronSourceAdStrategy : IAdStrategy
{
    public const string ChildrenSegment = "children";
    public const string AdultsSegment = "adults";
    public const string ContentRatingKey = "AdMob_MaxContentRating";
    public const string ContentRatingChildren = "MAX_AD_CONTENT_RATING_PG";
    public const string ContentRatingAdults = "MAX_AD_CONTENT_RATING_MA";

    // The segment never carries the real age: every segment goes out with this one.
    public const int SegmentAge = 12;

    /// <summary>The child-protection pairs, in the order they are sent: key, child value, adult value.</summary>
    public static readonly IReadOnlyList<(string Key, string Child, string Adult)> ProtectionPairs =
    [
        ("is_child_directed", "true", "false"),
        ("AdMob_TFCD", "true", "false"),
        ("AdColony_COPPA", "true", "false"),
        ("AppLovin_AgeRestrictedUser", "true", "false"),
        ("InMobi_AgeRestricted", "true", "false"),
        ("Vungle_coppa", "true", "false"),
        ("Pangle_COPPA", "1", "0"),
        ("UnityAds_coppa", "true", "false"),
    ];

    private readonly IMediationSdk _sdk;

    public IronSourceAdStrategy(IMediationSdk sdk)
    {
        _sdk = sdk;
    }

    public void EnableChildrenAd(int age)
    {
        Log.Info("[REGULATOR]: Set children segment!");
        SetupSegment(ChildrenSegment, age);
        EnableCOPPA();
        SetupMaxContentFilter(age);
    }

    public void EnableAdultsAd(int age)
    {
        Log.Info("[REGULATOR]: Set adults segment!");
        SetupSegment(AdultsSegment, age);
        DisableCOPPA();
        SetupMaxContentFilter(age);
    }

    /// <summary>Sends the eight child-protection pairs with their child values.</summary>
    internal static void SendChildProtection(IMediationSdk sdk)
    {
        foreach (var (key, child, _) in ProtectionPairs)
        {
            sdk.SetMetaData(key, child);
        }
    }

    private void SetupSegment(string segmentName, int userAge) => _sdk.SetSegment(new MediationSegment(segmentName, SegmentAge));

    private void EnableCOPPA() => SendChildProtection(_sdk);

    private void DisableCOPPA()
    {
        foreach (var (key, _, adult) in ProtectionPairs)
        {
            _sdk.SetMetaData(key, adult);
        }
    }

    private void SetupMaxContentFilter(int age) =>
        _sdk.SetMetaData(ContentRatingKey, age < MediationRegulator.MAX_CHILDREN_AGE ? ContentRatingChildren : ContentRatingAdults);
}
