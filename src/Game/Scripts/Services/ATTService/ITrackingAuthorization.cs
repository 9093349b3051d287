/// <summary>The platform's request for permission to track the user.</summary>
public interface ITrackingAuthorization
{
    TrackingAuthorizationStatus Status { get; }

    /// <summary>Asks the user when the platform needs that; answers at once where it does not.</summary>
    void RequestAuthorization();
}

public enum TrackingAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
