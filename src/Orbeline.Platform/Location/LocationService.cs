using Orbeline.Engine;

namespace Orbeline.Platform.Location;

/// <summary>
/// The platform's location service: a user switch, a status and the latest fix, over one provider.
/// A status forced by a scenario holds until another one is forced or cleared.
/// </summary>
public sealed class LocationService : ILocationService, IDisposable
{
    private LocationStatus? _forced;
    private bool _enabledByUser = true;

    public LocationService(ILocationProvider provider) => Provider = provider;

    public ILocationProvider Provider { get; }

    /// <summary>The user's switch; only the user (the simulator, a scenario) sets it.</summary>
    public bool IsEnabledByUser
    {
        get => _enabledByUser;
        set
        {
            if (_enabledByUser == value) return;
            _enabledByUser = value;
            Log.Debug(value ? "Location service enabled by the user" : "Location service disabled by the user");
            if (!value) Provider.Stop();
        }
    }

    public LocationStatus Status => _forced ?? Provider.Status;

    public LocationFix LatestFix => Provider.LatestFix;

    /// <summary>Asks the provider to start; a service the user switched off stays stopped.</summary>
    public void Start()
    {
        if (!_enabledByUser) return;
        Provider.Start();
    }

    public void Stop() => Provider.Stop();

    public void Tick(double now) => Provider.Tick(now);

    /// <summary>Forces the reported status; "stopped" stops the provider instead and lifts any forcing.</summary>
    public void ForceStatus(LocationStatus status)
    {
        if (status == LocationStatus.Stopped)
        {
            _forced = null;
            Provider.Stop();
            return;
        }
        _forced = status;
    }

    public void ClearForcedStatus() => _forced = null;

    public void Dispose() => Provider.Dispose();
}
