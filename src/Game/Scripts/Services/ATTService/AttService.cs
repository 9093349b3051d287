/// <summary>The tracking-authorization request made first thing at start-up.</summary>
public class AttService
{
    /// <summary>
    /// Makes the platform's tracking request where one is needed; a platform without a prompt answers at once.
    /// The platform comes as an argument because this class keeps no state.
    /// </summary>
    public static void RequestAuthorizationTracking(ITrackingAuthorization tracking)
    {
        if (tracking.Status == TrackingAuthorizationStatus.NotDetermined)
        {
            tracking.RequestAuthorization();
        }
    }
}
