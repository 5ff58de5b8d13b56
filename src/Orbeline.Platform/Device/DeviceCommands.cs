/*
 * Turns one line of scenario text into a change on a single VirtualDevice. Handles looks only at
 * the first word, so a caller can ask whether a line belongs here, and Apply splits the line again
 * and passes its words to the private method for that command. Each of these checks the word
 * count, then the numbers and their ranges, before it touches the device, so a line refused by
 * these checks changes nothing. The outcome travels back as a string: null means applied, anything
 * else is the message to show. Command words are matched exactly, in lower case.
 */
using System.Globalization;
using Orbeline.Platform.Location;

namespace Orbeline.Platform.Device;

/// <summary>
/// The scenario lines that act on the phone's body:
/// <c>pose BEARING ELEVATION ROTATION</c>, <c>pose reference</c> (the compass calibration's attitude),
/// <c>turn [SECONDS]</c> (a full turn about the screen's normal, 8 s by default),
/// <c>noise compass|accelerometer SIGMA</c>, <c>hardiron X Y Z</c> (µT, device frame),
/// <c>location fix LAT LON HACC VACC</c>,
/// <c>location enabled on|off</c>, <c>location status STATUS</c>,
/// <c>sensor gyroscope|compass|accelerometer|camera on|off</c>,
/// <c>obstacle add building|tree BEARING HEIGHT_DEG [WIDTH_DEG]</c>, <c>obstacle remove N</c> (1 the first),
/// <c>obstacle clear</c>, <c>obstacle defaults</c>.
/// </summary>
public sealed class DeviceCommands
{
    private readonly VirtualDevice _device;

    public DeviceCommands(VirtualDevice device) => _device = device;

    /// <summary>True when the line's first word is one of the commands handled here.</summary>
    public static bool Handles(string line)
    {
        // A blank line has no words, so the fallback matches no command and the answer is false
        // rather than an exception.
        string first = Words(line).FirstOrDefault() ?? "";
        // Keep this list in step with the switch in Apply: a word added only here is claimed and
        // then answered as unknown, and one added only there is disowned.
        return first is "pose" or "turn" or "noise" or "hardiron" or "location" or "sensor" or "obstacle";
    }

    /// <summary>Applies one line; returns null on success, otherwise what was wrong with it.</summary>
    public string? Apply(string line)
    {
        string[] w = Words(line);
        // The handlers and the switch below read w[0] unchecked, which this test makes possible.
        if (w.Length == 0) return "empty command";
        return w[0] switch
        {
            "pose" => Pose(w),
            "turn" => Turn(w),
            "noise" => Noise(w),
            "hardiron" => HardIron(w),
            "location" => Location(w),
            "sensor" => Sensor(w),
            "obstacle" => ObstacleLine(w),
            _ => $"unknown device command \"{w[0]}\"",
        };
    }

    private string? Pose(string[] w)
    {
        if (w.Length == 2 && w[1] == "reference")
        {
            _device.PresetCalibrationReference();
            return null;
        }
        if (w.Length != 4) return "usage: pose BEARING ELEVATION ROTATION | pose reference";
        if (!TryNumber(w[1], out float bearing) || !TryNumber(w[2], out float elevation) || !TryNumber(w[3], out float rotation))
            return $"pose: not a number in \"{string.Join(' ', w[1..])}\"";
        // Only the elevation has a range. Bearing and rotation are passed on as given, so 370 or
        // -10 gets through here.
        if (elevation is < -90f or > 90f) return $"pose: elevation {w[2]} is outside -90..90";
        _device.PlacePose(bearing, elevation, rotation);
        return null;
    }

    private string? Turn(string[] w)
    {
        const float defaultSeconds = 8f;
        float seconds = defaultSeconds;
        // TryNumber runs only when a second word exists, so a bare "turn" keeps the 8 seconds set
        // above, while "turn 0.05" parses and is then refused as too short.
        if (w.Length > 2 || (w.Length == 2 && (!TryNumber(w[1], out seconds) || seconds is < 0.1f or > 600f)))
            return "usage: turn [SECONDS] (0.1 to 600, 8 by default)";
        _device.PlayFullTurn(seconds);
        return null;
    }

    private string? Noise(string[] w)
    {
        const string usage = "usage: noise compass|accelerometer SIGMA (µT or g, 0 for none)";
        if (w.Length != 3 || !TryNumber(w[2], out float sigma) || sigma < 0f) return usage;
        switch (w[1])
        {
            // Each guard holds the limit for its own unit. A sigma of 5 suits the compass (up to
            // 100 µT), but for the accelerometer (up to 1 g) it fails the guard and falls to the
            // usage text, as an unknown sensor does.
            case "compass" when sigma <= 100f: _device.Noise.CompassSigma = sigma; return null;
            case "accelerometer" when sigma <= 1f: _device.Noise.AccelerometerSigma = sigma; return null;
            default: return usage;
        }
    }

    private string? HardIron(string[] w)
    {
        if (w.Length != 4 || !TryNumber(w[1], out float x) || !TryNumber(w[2], out float y) || !TryNumber(w[3], out float z))
            return "usage: hardiron X Y Z (µT, device frame)";
        // Takes the largest magnitude of the three axes, so one test covers both signs: "hardiron
        // 0 -1200 0" gives 1200 and is refused.
        if (MathF.Max(MathF.Abs(x), MathF.Max(MathF.Abs(y), MathF.Abs(z))) > 1000f) return "hardiron: each axis is within ±1000 µT";
        _device.HardIronOffset = new Orbeline.Engine.Vector3(x, y, z);
        return null;
    }

    private string? Location(string[] w)
    {
        if (w.Length < 2) return "usage: location fix|enabled|status …";
        switch (w[1])
        {
            // Must stay ahead of the general "fix" case, which wants six words and would answer
            // this three-word form with its usage text.
            case "fix" when w.Length == 3 && w[2] == "none":
                if (_device.SimulatedLocation is not { } cleared)
                    return $"location fix: the {_device.Location.Provider.Name} provider takes no fix by hand";
                cleared.ClearFix();
                return null;
            case "fix":
                if (w.Length != 6) return "usage: location fix LAT LON HACC VACC | location fix none";
                if (!TryNumber(w[2], out float lat) || !TryNumber(w[3], out float lon) ||
                    !TryNumber(w[4], out float hacc) || !TryNumber(w[5], out float vacc))
                    return $"location fix: not a number in \"{string.Join(' ', w[2..])}\"";
                if (lat is < -90f or > 90f) return $"location fix: latitude {w[2]} is outside -90..90";
                if (lon is < -180f or > 180f) return $"location fix: longitude {w[3]} is outside -180..180";
                if (hacc < 0f || vacc < 0f) return "location fix: accuracies cannot be negative";
                // SimulatedLocation is null when there is no simulated provider to set by hand.
                // The check comes before either call below, so the site does not move without a
                // fix.
                if (_device.SimulatedLocation is not { } sim)
                    return $"location fix: the {_device.Location.Provider.Name} provider takes no fix by hand";
                sim.SetFix(new LocationFix(lat, lon, hacc, vacc));
                // The site follows the fix, so both calls must get the same coordinates. "location
                // fix none" makes no such call.
                _device.SetSite(lat, lon);
                return null;
            case "enabled":
                if (w.Length != 3 || !TryOnOff(w[2], out bool on)) return "usage: location enabled on|off";
                _device.Location.IsEnabledByUser = on;
                return null;
            case "status":
                if (w.Length != 3 || !LocationStatusText.TryParse(w[2], out LocationStatus status))
                    return "usage: location status stopped|initialising|running|failed";
                _device.Location.ForceStatus(status);
                return null;
            default:
                return $"location: unknown subcommand \"{w[1]}\"";
        }
    }

    private string? Sensor(string[] w)
    {
        // The switch word is checked before the sensor's name, so an unknown sensor is reported by
        // name only when the line ends in on or off.
        if (w.Length != 3 || !TryOnOff(w[2], out bool on)) return "usage: sensor gyroscope|compass|accelerometer|camera on|off";
        switch (w[1])
        {
            case "gyroscope": _device.GyroscopePresent = on; break;
            case "compass": _device.CompassPresent = on; break;
            case "accelerometer": _device.AccelerometerPresent = on; break;
            case "camera": _device.CameraPresent = on; break;
            default: return $"sensor: unknown sensor \"{w[1]}\"";
        }
        return null;
    }

    private string? ObstacleLine(string[] w)
    {
        const string usage = "usage: obstacle add building|tree BEARING HEIGHT_DEG [WIDTH_DEG] | obstacle remove N | obstacle clear | obstacle defaults";
        var around = _device.Surroundings;
        // A lone "obstacle" has no second word to read; it ends in the default case with the usage
        // text.
        switch (w.Length > 1 ? w[1] : "")
        {
            case "add":
                if (w.Length is not (5 or 6) || w[2] is not ("building" or "tree")) return usage;
                var kind = w[2] == "building" ? ObstacleKind.Building : ObstacleKind.Tree;
                if (!TryNumber(w[3], out float bearing) || !TryNumber(w[4], out float height))
                    return $"obstacle add: not a number in \"{string.Join(' ', w[3..])}\"";
                if (height is < Obstacle.MinHeight or > Obstacle.MaxHeight)
                    return $"obstacle add: the height {w[4]} is outside {Obstacle.MinHeight:0.#}..{Obstacle.MaxHeight:0}";
                // The default width depends on the kind and height, so it is worked out after both
                // are known. A sixth word overwrites it on the next line.
                float width = Obstacle.DefaultWidth(kind, height);
                if (w.Length == 6 && !TryNumber(w[5], out width)) return $"obstacle add: the width \"{w[5]}\" is not a number";
                if (width is < Obstacle.MinWidth or > Obstacle.MaxWidth)
                    return $"obstacle add: the width {w[5]} is outside {Obstacle.MinWidth:0.#}..{Obstacle.MaxWidth:0}";
                return around.Add(new Obstacle(kind, bearing, height, width)) ? null
                    : $"obstacle add: there are already {Surroundings.MaxObstacles} obstacles";
            case "remove":
                // NumberStyles.None admits digits only, so a sign, a decimal point or a number too
                // large for an int brings the usage text.
                if (w.Length != 3 || !int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return usage;
                // The scenario counts from 1 and the list from 0: "obstacle remove 1" asks for
                // index 0.
                return around.RemoveAt(n - 1) ? null : $"obstacle remove: there is no obstacle {w[2]} (there are {around.Obstacles.Count})";
            // The length guard sends "obstacle clear" with extra words to the usage text instead
            // of clearing everything.
            case "clear" when w.Length == 2:
                around.Clear();
                return null;
            case "defaults" when w.Length == 2:
                around.RestoreDefaults();
                return null;
            default:
                return usage;
        }
    }

    /// <summary>
    /// A null separator splits at any white space, and empty entries are dropped, so tabs, repeated
    /// spaces and indentation do not shift the word positions the handlers count on.
    /// </summary>
    private static string[] Words(string line) =>
        line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The finite test matters to the callers' ranges: "NaN" parses, and as every comparison with
    /// it is false, it would pass a check such as "is &lt; -90f or &gt; 90f". The invariant culture
    /// keeps the point as decimal separator on any system.
    /// </summary>
    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// On failure the out value is false, the same as for "off", so callers must test the result
    /// first.
    /// </summary>
    private static bool TryOnOff(string s, out bool on)
    {
        on = s == "on";
        return s is "on" or "off";
    }
}
