using System.Diagnostics;
using System.Globalization;
using Orbeline.Geometry;
using Orbeline.Platform.Preferences;

namespace Orbeline.Desktop;

/// <summary>
/// The commands the executable runs without opening its window: <c>angles LAT LON SAT</c>, which prints the
/// pointing angles of a satellite from a site, and the hidden <c>pref-stress FILE [SECONDS]</c>, which
/// writes preferences in a loop until it is killed (the crash-safety test of the preference file uses it).
/// </summary>
public static class ToolCommands
{
    public const string AnglesUsage = "usage: angles LAT LON SAT   (degrees; SAT as 19.2E, 5W or a signed longitude, east positive)";
    public const string PrefStressUsage = "usage: pref-stress FILE [SECONDS]";

    /// <summary>Exit code of a command given bad arguments.</summary>
    public const int BadArguments = 2;

    /// <summary>A stress run stops by itself after this long, so that a forgotten one never runs on.</summary>
    public const double DefaultStressSeconds = 60;

    /// <summary>
    /// Runs the command named by the first argument when it is one of these; <paramref name="handled"/>
    /// says whether it was. <paramref name="declinationAt"/> (latitude, longitude → magnetic declination in
    /// degrees, east positive, or null when unknown) adds the magnetic azimuth to the angles.
    /// </summary>
    public static int TryRun(string[] args, TextWriter stdout, TextWriter stderr, out bool handled,
        Func<double, double, double?>? declinationAt = null)
    {
        handled = true;
        switch (args.Length > 0 ? args[0] : "")
        {
            case "angles":
                return Angles(args.AsSpan(1), stdout, stderr, declinationAt);
            case "pref-stress":
                return PrefStress(args.AsSpan(1), stdout, stderr);
            default:
                handled = false;
                return 0;
        }
    }

    private static int Angles(ReadOnlySpan<string> args, TextWriter stdout, TextWriter stderr,
        Func<double, double, double?>? declinationAt)
    {
        if (args.Length != 3
            || !TryParseDegrees(args[0], 90, out double latitude)
            || !TryParseDegrees(args[1], 180, out double longitude)
            || !TryParseSatelliteLongitude(args[2], out double satellite))
        {
            stderr.WriteLine(AnglesUsage);
            return BadArguments;
        }

        // Typed coordinates are single-precision numbers in the app; read them the same way here.
        latitude = (float)latitude;
        longitude = (float)longitude;
        float azimuth = SatCalcul.getAzimuth(latitude, longitude, satellite);
        stdout.WriteLine("azimuth " + AngleText.TwoDecimals(azimuth));
        stdout.WriteLine("elevation " + AngleText.TwoDecimals(SatCalcul.getElevation(latitude, longitude, satellite)));
        stdout.WriteLine("skew " + AngleText.TwoDecimals(SatCalcul.getSkew(latitude, longitude, satellite)));

        if (declinationAt?.Invoke(latitude, longitude) is double declination)
        {
            double magnetic = (azimuth - declination) % 360.0;
            if (magnetic < 0) magnetic += 360.0;
            stdout.WriteLine("magnetic-azimuth " + AngleText.TwoDecimals(magnetic));
        }
        return 0;
    }

    /// <summary>
    /// A satellite longitude as 19.2E, 5W (a magnitude with its side) or a signed value, east positive.
    /// It passes through single precision, as a stored satellite longitude does.
    /// </summary>
    public static bool TryParseSatelliteLongitude(string text, out double longitude)
    {
        longitude = 0;
        if (text.Length == 0) return false;
        char side = char.ToUpperInvariant(text[^1]);
        if (side is 'E' or 'W')
        {
            string magnitudeText = text[..^1];
            if (magnitudeText.StartsWith('-') || magnitudeText.StartsWith('+')) return false;
            if (!TryParseDegrees(magnitudeText, 180, out double magnitude)) return false;
            longitude = (float)(side == 'W' ? -magnitude : magnitude);
            return true;
        }
        if (!TryParseDegrees(text, 180, out double signed)) return false;
        longitude = (float)signed;
        return true;
    }

    private static bool TryParseDegrees(string text, double limit, out double value) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
            CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value) && Math.Abs(value) <= limit;

    private static int PrefStress(ReadOnlySpan<string> args, TextWriter stdout, TextWriter stderr)
    {
        double seconds = DefaultStressSeconds;
        if (args.Length is < 1 or > 2
            || (args.Length == 2 && !(double.TryParse(args[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && seconds > 0)))
        {
            stderr.WriteLine(PrefStressUsage);
            return BadArguments;
        }

        using var store = new FilePreferenceStore(args[0]);
        var clock = Stopwatch.StartNew();
        int round = store.GetInt(PrefStressKeys.Counter);
        // Finish the round a killed run left half written, so the keys never lag by more than one round.
        if (round > 0) PrefStressKeys.WriteRound(store, round);
        bool announced = false;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            round++;
            PrefStressKeys.WriteRound(store, round);
            if (!announced)
            {
                stdout.WriteLine("writing");
                stdout.Flush();
                announced = true;
            }
            // About one round a frame of a fast window: the writer has a write under way most of the time,
            // which is when a kill must find the file whole.
            Thread.Sleep(1);
        }
        return 0;
    }
}

/// <summary>
/// What one round of the preference stress writes, one key after the other, and the check that a store
/// left by a kill holds the keys of one complete write: every key of a round lands only after the previous
/// key of the same round.
/// </summary>
public static class PrefStressKeys
{
    public const string Counter = "stress.counter";
    public const string Text = "stress.text";
    public const string Number = "stress.float";
    public const string Transient = "stress.transient";

    public static void WriteRound(IPreferenceStore store, int round)
    {
        store.SetInt(Counter, round);
        // A long text makes each write span several disk blocks.
        store.SetString(Text, round.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + round % 26), 4000));
        store.SetFloat(Number, round * 0.5f);
        if (round % 2 == 0) store.SetInt(Transient, round);
        else store.DeleteKey(Transient);
    }

    /// <summary>Null when the store is consistent, otherwise what is wrong; the round it holds.</summary>
    public static string? Check(IPreferenceStore store, out int round)
    {
        round = store.GetInt(Counter, -1);
        if (round < 0) return store.HasKey(Text) ? "text without counter" : null;

        string text = store.GetString(Text);
        int colon = text.IndexOf(':');
        if (colon < 0 || !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int textRound))
            return store.HasKey(Text) ? "unreadable text \"" + text[..Math.Min(text.Length, 20)] + "\"" : (round == 1 ? null : "text missing");
        if (text.Length != colon + 1 + 4000 || text[^1] != (char)('a' + textRound % 26)) return "text of round " + textRound + " is damaged";
        if (textRound != round && textRound != round - 1) return "text of round " + textRound + " with counter " + round;

        if (!store.HasKey(Number)) return textRound <= 1 ? null : "float missing";
        float number = store.GetFloat(Number, -1f);
        int numberRound = (int)(number * 2f);
        if (numberRound != textRound && numberRound != textRound - 1) return "float of round " + numberRound + " with text of round " + textRound;
        return null;
    }
}
