/*
 * Builds a location provider from two text settings, falling back to the simulated one for a blank
 * or unknown name; the provider is returned without being started.
 */
using Orbeline.Engine;

namespace Orbeline.Platform.Location;

/// <summary>Picks the provider named by the "location" setting.</summary>
public static class LocationProviders
{
    public static ILocationProvider Create(string? setting, string? gpsdSetting)
    {
        string name = string.IsNullOrWhiteSpace(setting) ? "simulated" : setting.Trim().ToLowerInvariant();
        if (name == "gpsd")
        {
            // A blank address also fails to parse but is not logged; either way endpoint already
            // holds the default, so it can be used below.
            if (!GpsdEndpoint.TryParse(gpsdSetting, out GpsdEndpoint endpoint) && !string.IsNullOrWhiteSpace(gpsdSetting))
                Log.Error($"LocationProviders: bad gpsd address \"{LogText.Outside(gpsdSetting)}\", using {GpsdEndpoint.Default}");
            return new GpsdLocationProvider(endpoint);
        }
        if (name != "simulated")
            Log.Error($"LocationProviders: unknown location provider \"{LogText.Outside(setting)}\", using simulated");
        return new SimulatedLocationProvider();
    }
}
