using System.Diagnostics;
using Orbeline.Platform.Settings;

namespace Orbeline.Tests;

/// <summary>
/// Every address the app would call, on a closed loopback port, so that no test reaches beyond the machine;
/// tests that need a server point the settings at their own loopback server instead.
/// </summary>
public static class Offline
{
    public const string ClosedBase = "http://127.0.0.1:9";

    public static readonly DeploymentSettings Settings = new()
    {
        StaticMapEndpoint = ClosedBase + "/maps/api/staticmap",
        ProbeUrl = ClosedBase + "/",
        VersionServer = ClosedBase,
        StoreUrl = ClosedBase,
        TileUrl = ClosedBase + "/tiles/{z}/{x}/{y}.png",
    };

    /// <summary>The same for a child process, through the settings' environment variables.</summary>
    public static ProcessStartInfo Apply(ProcessStartInfo start)
    {
        start.Environment["ORBELINE_STATIC_MAP_ENDPOINT"] = Settings.StaticMapEndpoint;
        start.Environment["ORBELINE_PROBE_URL"] = Settings.ProbeUrl;
        start.Environment["ORBELINE_VERSION_SERVER"] = Settings.VersionServer;
        start.Environment["ORBELINE_STORE_URL"] = Settings.StoreUrl;
        start.Environment["ORBELINE_TILE_URL"] = Settings.TileUrl;
        // The cache and state folders (pictures, the window's size, the runs' logs) follow the working folder,
        // which every test makes fresh.
        if (!string.IsNullOrEmpty(start.WorkingDirectory))
        {
            start.Environment["XDG_CACHE_HOME"] = System.IO.Path.Combine(start.WorkingDirectory, "cache");
            start.Environment["XDG_STATE_HOME"] = System.IO.Path.Combine(start.WorkingDirectory, "state");
        }
        return start;
    }
}
