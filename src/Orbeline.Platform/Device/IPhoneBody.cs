namespace Orbeline.Platform.Device;

/// <summary>
/// The phone's body behind the platform's sensor interfaces: the simulated phone or this machine's own. The
/// screens never know which they have; the hosts tick it once a frame and register its parts.
/// </summary>
public interface IPhoneBody : IGyroscope, ICompass, IAccelerometer, IDeviceOrientation, IVibrator, IDeviceSimulator, IDisposable
{
    Location.LocationService Location { get; }
    AppFacts Facts { get; }
    Vibrator Vibrator { get; }
    IUrlOpener UrlOpener { get; set; }

    /// <summary>Whether the body has a camera the app can play.</summary>
    bool CameraPresent { get; }

    /// <summary>Moves the body to the frame's time before the screens read its sensors.</summary>
    void Tick(double now);
}
