using Orbeline.Engine;

namespace Orbeline.Platform.Location;

/// <summary>Picks the provider named by the "location" setting.</summary>
public static class LocationProviders
{
    /// <param name="setting">"simulated", "gpsd" or "geoclue"; empty for simulated.</param>
    /// <param name="geoclueBus">The bus GeoClue2 is on; the system bus when empty.</param>
    /// <param name="desktopId">Who asks GeoClue2 for the location.</param>
    public static ILocationProvider Create(string? setting, string? gpsdSetting, string? geoclueBus = null,
        string desktopId = Device.AppFacts.DefaultIdentifier)
    {
        string name = string.IsNullOrWhiteSpace(setting) ? "simulated" : setting.Trim().ToLowerInvariant();
        if (name == "geoclue") return new GeoClueLocationProvider(geoclueBus, desktopId);
        if (name == "gpsd")
        {
            if (!GpsdEndpoint.TryParse(gpsdSetting, out GpsdEndpoint endpoint) && !string.IsNullOrWhiteSpace(gpsdSetting))
                Log.Error($"LocationProviders: bad gpsd address \"{LogText.Outside(gpsdSetting)}\", using {GpsdEndpoint.Default}");
            return new GpsdLocationProvider(endpoint);
        }
        if (name != "simulated")
            Log.Error($"LocationProviders: unknown location provider \"{LogText.Outside(setting)}\", using simulated");
        return new SimulatedLocationProvider();
    }
}
