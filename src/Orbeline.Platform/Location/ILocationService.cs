namespace Orbeline.Platform.Location;

/// <summary>The location service as the app uses it: the user's switch, a status, the latest fix.</summary>
public interface ILocationService
{
    /// <summary>Whether the user allows location; the app can only read it.</summary>
    bool IsEnabledByUser { get; }

    LocationStatus Status { get; }
    LocationFix LatestFix { get; }

    /// <summary>Asks for fixes; returns at once, and does nothing while the user has location off.</summary>
    void Start();

    void Stop();
}
