/// <summary>
/// The desktop has no tracking prompt: a request asks nobody, so the status stays "not determined" rather than
/// claiming a consent that was never given.
/// </summary>
public sealed class DesktopTrackingAuthorization : ITrackingAuthorization
{
    public TrackingAuthorizationStatus Status => TrackingAuthorizationStatus.NotDetermined;

    public void RequestAuthorization()
    {
    }
}
