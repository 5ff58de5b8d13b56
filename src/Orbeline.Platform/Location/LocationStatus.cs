/*
 * Names the states of a location provider and converts them to lower-case text and back; TryParse
 * accepts each name that ToText gives.
 */
namespace Orbeline.Platform.Location;

public enum LocationStatus { Stopped, Initialising, Running, Failed }

public static class LocationStatusText
{
    public static string ToText(this LocationStatus s) => s switch
    {
        LocationStatus.Initialising => "initialising",
        LocationStatus.Running => "running",
        LocationStatus.Failed => "failed",
        _ => "stopped",
    };

    /// <summary>Reads a status name; both spellings of "initialising" are taken.</summary>
    public static bool TryParse(string text, out LocationStatus status)
    {
        // Case and outer spaces are ignored, so " Running " matches; a null text throws here.
        switch (text.Trim().ToLowerInvariant())
        {
            case "stopped": status = LocationStatus.Stopped; return true;
            case "initialising":
            case "initializing": status = LocationStatus.Initialising; return true;
            case "running": status = LocationStatus.Running; return true;
            case "failed": status = LocationStatus.Failed; return true;
            // The false result tells an unknown name from a real "stopped", as both give the same
            // status.
            default: status = LocationStatus.Stopped; return false;
        }
    }
}
