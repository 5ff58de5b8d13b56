using System.Globalization;
using Orbeline.Engine;
using Orbeline.Platform.Camera;
using Orbeline.Platform.Device;
using Orbeline.Platform.Fusion;
using Orbeline.Platform.Iio;
using Orbeline.Platform.Location;
using Orbeline.Platform.Magnetics;
using Orbeline.Platform.Settings;
using Orbeline.State;

namespace Orbeline.Desktop;

/// <summary>
/// This machine as the phone's body (<c>--device real</c>): its IIO sensors under the "iioRoot" setting, the
/// location provider the settings name (GeoClue2 by default), the site the user typed for the magnetic model
/// until a fix comes, and its V4L2 cameras. What it lacks is said once and missed, never simulated.
/// </summary>
public static class RealBody
{
    public static RealDevice Create(DeploymentSettings settings)
    {
        var location = new LocationService(LocationProviders.Create(settings.LocationFor(realDevice: true), settings.Gpsd,
            settings.GeoClueBus, settings.AppIdentifier));
        return new RealDevice(IioSensors.Open(settings.IioRoot), MagneticModel.LoadDefault(), location, Gain(settings.FusionGain))
        {
            // Without a fix of its own the device stands at the site the user gives the app, as the simulated phone does.
            StandIn = SiteStandIn.Of(AppState.Current),
        };
    }

    /// <summary>The machine's own cameras; a machine without one is said so, and the sky view then shows no picture.</summary>
    public static ICameraService Cameras(RealDevice device)
    {
        var cameras = new WebcamCameraService();
        device.CameraPresent = cameras.Devices.Count > 0;
        if (!device.CameraPresent) Log.Notice("Real device: no camera (no V4L2 device under /dev); the sky view shows no picture");
        return cameras;
    }

    /// <summary>The filter's gain from its setting: the filter's own when it is empty, and when it is not a positive number (said once).</summary>
    public static float Gain(string setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return AttitudeFilter.DefaultGain;
        if (float.TryParse(setting, NumberStyles.Float, CultureInfo.InvariantCulture, out float gain) && float.IsFinite(gain) && gain is > 0f and <= 100f)
            return gain;
        Log.Error($"RealBody: fusionGain \"{LogText.Outside(setting, 40)}\" is not a gain per second from 0 to 100, using {AttitudeFilter.DefaultGain.ToString(CultureInfo.InvariantCulture)}");
        return AttitudeFilter.DefaultGain;
    }
}
