namespace Orbeline.Platform.Location;

/// <summary>
/// A source of position fixes. Start and Stop return at once; Tick runs on the frame thread and is the
/// only place where the readings change as seen from that thread.
/// </summary>
public interface ILocationProvider : IDisposable
{
    string Name { get; }
    LocationStatus Status { get; }
    LocationFix LatestFix { get; }
    void Start();
    void Stop();
    void Tick(double now);
}
