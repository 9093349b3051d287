/// <summary>
/// Picks the settings set by age. One instance lives for the whole process (registered in the root scope), so its
/// strategy does too; it is an object rather than a static class because the strategy needs the SDK it talks to.
/// </summary>
public class MediationRegulator
{
    /// <summary>The first age that is not a child.</summary>
    public const int MAX_CHILDREN_AGE = 13;

    private readonly IAdStrategy _currentAdStrategy;

    public MediationRegulator(IAdStrategy currentAdStrategy)
    {
        _currentAdStrategy = currentAdStrategy;
    }

    public void ResolveUser(int age)
    {
        if (age < MAX_CHILDREN_AGE)
        {
            _currentAdStrategy.EnableChildrenAd(age);
        }
        else
        {
            _currentAdStrategy.EnableAdultsAd(age);
        }
    }
}
