/// <summary>The desktop asks nobody before tracking: the status is "not determined" until requested, then "authorized".</summary>
public sealed class DesktopTrackingAuthorization : ITrackingAuthorization
{
    public TrackingAuthorizationStatus Status { get; private set; } = TrackingAuthorizationStatus.NotDetermined;

    public void RequestAuthorization() => Status = TrackingAuthorizationStatus.Authorized;
}
