using System.Globalization;
using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Preferences;

namespace Orbeline.Scenarios;

/// <summary>
/// Runs a scenario against the app through a frame driver, one step after the other, the way a person
/// would use the phone. The first step that does not hold stops the run; it is reported on standard error
/// as <c>scenario FILE:LINE: the line: why</c>. Headless, time advances in fixed steps; in the window
/// (<c>realTime</c>) a wait runs real frames until that much unscaled time has passed.
/// </summary>
public sealed class ScenarioRunner
{
    public const int Held = 0;
    public const int Failed = 1;
    /// <summary>
    /// Allowed difference per channel, bounds included. It is wider than one 8-bit step (1/255,
    /// about 0.004), so a script may round: 128/255 is 0.502 and matches 0.5.
    /// </summary>
    public const float ColorTolerance = 0.01f;

    private readonly FrameDriver _driver;
    private readonly Action<string>? _screenshot;
    private readonly Action<string>? _windowScreenshot;
    private readonly Func<int>? _redrawDifference;
    private readonly bool _realTime;
    private readonly IDeviceSimulator? _device;

    /// <param name="screenshot">Writes a PNG of the phone screen (the window only).</param>
    /// <param name="windowScreenshot">Writes a PNG of the whole window as shown, panel and all (the window only).</param>
    /// <param name="redrawDifference">
    /// How many pixels of the phone screen as the window shows it, drawn again only where it changed, differ from
    /// the whole screen drawn afresh (the window only).
    /// </param>
    public ScenarioRunner(FrameDriver driver, Action<string>? screenshot = null, bool realTime = false, Action<string>? windowScreenshot = null,
        Func<int>? redrawDifference = null)
    {
        _driver = driver;
        _screenshot = screenshot;
        _windowScreenshot = windowScreenshot;
        _redrawDifference = redrawDifference;
        _realTime = realTime;
        // A run without the phone's body (an engine fixture) says so at the first step that needs it.
        _device = runtime.services.TryGet<IDeviceSimulator>();
    }

    private Runtime runtime => _driver.runtime;

    /// <summary>Runs a scenario file; the exit code is <see cref="Held"/> or <see cref="Failed"/>.</summary>
    public int RunFile(string path, TextWriter errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No step has been read yet, so this message has no line number. Exceptions other than
            // the two kinds caught here go on to the caller.
            errors.WriteLine($"scenario {path}: cannot read the file: {e.Message}");
            return Failed;
        }
        return Run(path, text, errors);
    }

    /// <summary>Runs a scenario's text; <paramref name="name"/> names it in the failure message.</summary>
    public int Run(string name, string text, TextWriter errors)
    {
        // Parsing stands outside the try below, so an exception from it reaches the caller instead
        // of being reported as a failed step.
        foreach (var step in ScenarioScript.Parse(text))
        {
            string? why;
            try
            {
                why = Execute(step);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A step that throws counts as one that did not hold, so the report still names
                // its line.
                why = e.Message;
            }
            // Tested before the failure check, since the marker is itself a non-null string and
            // would otherwise be reported as an error. The steps after it are skipped and the run
            // counts as held.
            if (why == StopRun) return Held;
            if (why != null)
            {
                errors.WriteLine($"scenario {name}:{step.LineNumber.ToString(CultureInfo.InvariantCulture)}: {step.Text}: {why}");
                return Failed;
            }
        }
        return Held;
    }

    // Returned by a step after which nothing else runs (quit).
    private const string StopRun = "\u0000stop";

    /// <summary>Runs one step: null when it held, otherwise why not.</summary>
    private string? Execute(ScenarioStep step)
    {
        string[] w = step.WordsBeforeComment();
        switch (step.Command)
        {
            case "wait":
                if (w.Length != 2 || !TryNumber(w[1], out double seconds) || seconds < 0) return "usage: wait SECONDS (a number of seconds, 0 or more)";
                Wait(seconds);
                return null;
            case "frames":
                if (w.Length != 2 || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames)) return "usage: frames N (a whole number, 0 or more)";
                _driver.Frames(frames);
                return null;
            case "tap" when w.Length >= 2 && w[1] == "at":
                if (w.Length != 4 || !TryNumber(w[2], out double tx) || !TryNumber(w[3], out double ty)) return "usage: tap at X Y (phone-screen pixels)";
                _driver.TapAt(new Vector2((float)tx, (float)ty));
                return null;
            case "tap":
                return Tap(step.RestAfter(1));
            case "drag" when w.Length >= 2 && w[1] == "at":
                if (w.Length != 6 || !TryNumber(w[2], out double sx) || !TryNumber(w[3], out double sy)
                    || !TryNumber(w[4], out double adx) || !TryNumber(w[5], out double ady))
                    return "usage: drag at X Y DX DY (from a phone-screen point, by reference pixels)";
                _driver.DragAt(new Vector2((float)sx, (float)sy), (float)adx, (float)ady);
                return null;
            case "drag":
                if (w.Length != 4 || !TryNumber(w[2], out double dx) || !TryNumber(w[3], out double dy)) return "usage: drag PATH DX DY (reference pixels)";
                return Visible(w[1], go => _driver.Drag(w[1], (float)dx, (float)dy));
            case "type":
                if (step.Words.Length < 2) return "usage: type PATH TEXT";
                return Visible(step.Words[1], _ => _driver.Type(step.Words[1], step.WrittenRestAfter(2)));
            case "toggle":
                if (w.Length != 3 || w[2] is not ("on" or "off")) return "usage: toggle PATH on|off";
                return Visible(w[1], _ => _driver.SetToggle(w[1], w[2] == "on"));
            case "key":
                if (w.Length != 2 || w[1] is not ("back" or "enter")) return "usage: key back|enter";
                if (w[1] == "back") _driver.PressBack();
                else _driver.PressEnter();
                return null;
            case "expect":
                return Expect(step, w);
            case "until":
                return Until(step);
            case "pref":
                return Pref(step, w);
            case "pose" or "turn" or "noise" or "hardiron" or "location" or "sensor" or "obstacle":
                if (_device == null) return "needs the virtual device, which this run does not have";
                return _device.Apply(string.Join(' ', w));
            case "dump":
                if (step.Words.Length < 2) return "usage: dump FILE";
                UiDump.WriteFile(step.RestAfter(1), runtime, Preferences, _device);
                return null;
            case "screenshot":
                if (step.Words.Length < 2) return "usage: screenshot FILE | screenshot window FILE";
                bool whole = step.Words[1] == "window" && step.Words.Length > 2;
                var shoot = whole ? _windowScreenshot : _screenshot;
                if (shoot == null) return "a screenshot needs the window; this run is headless";
                shoot(Path.GetFullPath(step.RestAfter(whole ? 2 : 1)));
                return null;
            case "quit":
                if (w.Length != 1) return "usage: quit";
                runtime.Quit();
                return StopRun;
            default:
                return $"unknown command \"{step.Command}\"";
        }
    }

    /// <summary>
    /// Looked up at each use, so the runner asks for the store only in steps that need it: pref,
    /// expect pref and dump.
    /// </summary>
    private IPreferenceStore Preferences => runtime.services.Get<IPreferenceStore>();

    private void Wait(double seconds)
    {
        if (!_realTime)
        {
            _driver.Wait(seconds);
            return;
        }
        // Whole frames are run, so the wait may end a little late: from 10.0 with 0.5 seconds, it
        // stops at the first frame at or past 10.5. Zero seconds runs no frame, and a quit during
        // the wait ends it early.
        double end = runtime.time.unscaledTime + seconds;
        while (runtime.time.unscaledTime < end && !runtime.hasQuit) _driver.Step();
    }

    /// <summary>How long <c>until</c> waits when the line gives no time.</summary>
    public const double DefaultUntilSeconds = 10;

    /// <summary>
    /// <c>until EXPECTATION [SECONDS]</c>: runs frames until <c>expect EXPECTATION</c> holds, and fails with the
    /// expectation's own reason once SECONDS (of the run's time: real in the window) have passed without it.
    /// The last word, when it is a number, is the time; the expectation is checked before the first frame.
    /// </summary>
    private string? Until(ScenarioStep step)
    {
        string rest = step.RestAfter(1).TrimEnd();
        double limit = DefaultUntilSeconds;
        int lastSpace = rest.LastIndexOf(' ');
        if (lastSpace > 0 && TryNumber(rest[(lastSpace + 1)..], out double seconds))
        {
            if (seconds < 0) return "usage: until EXPECTATION [SECONDS] (a number of seconds, 0 or more)";
            limit = seconds;
            rest = rest[..lastSpace].TrimEnd();
        }
        if (rest.Length == 0) return "usage: until EXPECTATION [SECONDS], with an EXPECTATION as expect takes it";
        var expectation = new ScenarioStep(step.LineNumber, "expect " + rest);
        string[] words = expectation.WordsBeforeComment();
        double end = runtime.time.unscaledTime + limit;
        while (true)
        {
            string? why = Expect(expectation, words);
            if (why == null) return null;
            // A line that cannot hold however long it waits fails at once.
            if (why.StartsWith("usage:", StringComparison.Ordinal) || why.StartsWith("unknown expectation", StringComparison.Ordinal)) return why;
            if (runtime.time.unscaledTime >= end || runtime.hasQuit)
                return $"not within {limit.ToString(CultureInfo.InvariantCulture)} s: {why}";
            _driver.Step();
        }
    }

    private string? Tap(string path)
    {
        if (path.Length == 0) return "usage: tap PATH | tap text:WORDS";
        // Checked ahead of Visible so that the message can quote the words looked for; the slice
        // drops the five characters of "text:".
        if (path.StartsWith("text:", StringComparison.Ordinal) && _driver.Find(path) == null)
            return $"no active object shows a text containing \"{path[5..]}\"";
        return Visible(path, _ => _driver.Tap(path));
    }

    /// <summary>Acts on an object a person can see; fails for a missing or hidden one.</summary>
    private string? Visible(string path, Action<GameObject> act)
    {
        var go = _driver.Find(path);
        if (go == null) return "no object at " + path;
        if (!go.activeInHierarchy) return path + " is hidden";
        // The object serves for the checks only; the callers' actions pass the path to the driver
        // again. Null then says that the action was carried out, not that it had an effect, which
        // takes a later expect step to check.
        act(go);
        return null;
    }

    private string? Expect(ScenarioStep step, string[] w)
    {
        if (w.Length < 2) return "usage: expect PATH active|hidden|text|color …, expect scene N, expect log TEXT, expect pref KEY VALUE|absent, expect redraw exact";
        switch (w[1])
        {
            case "scene":
                if (w.Length != 3 || !int.TryParse(w[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index)) return "usage: expect scene N";
                int open = runtime.scenes.activeScene?.buildIndex ?? -1;
                return open == index ? null : $"expected scene {w[2]}, but scene {open.ToString(CultureInfo.InvariantCulture)} is open";
            case "log":
                string fragment = step.RestAfter(2);
                if (fragment.Length == 0) return "usage: expect log TEXT";
                return Log.Contains(fragment) ? null : $"no log line contains \"{fragment}\"";
            case "pref":
                return ExpectPref(step, w);
            case "redraw":
                if (w.Length != 3 || w[2] != "exact") return "usage: expect redraw exact";
                if (_redrawDifference == null) return "comparing redraws needs the window; this run is headless";
                int differing = _redrawDifference();
                return differing == 0 ? null
                    : $"{differing.ToString(CultureInfo.InvariantCulture)} pixels of the phone as shown differ from the whole screen drawn afresh";
        }

        if (w.Length < 3) return "usage: expect PATH active|hidden|text TEXT|color R G B A";
        string path = w[1];
        var go = _driver.Find(path);
        if (go == null) return "no object at " + path;
        switch (w[2])
        {
            case "active":
            case "hidden":
                if (w.Length != 3) return "usage: expect PATH active|hidden";
                bool wantActive = w[2] == "active";
                if (go.activeInHierarchy == wantActive) return null;
                return $"expected {w[2]}, but it is {(go.activeInHierarchy ? "active" : "hidden")}";
            case "text":
                string expected = step.RestAfter(3);
                string? actual = FrameDriver.TextOf(go);
                if (actual == null) return path + " shows no text";
                return actual == expected ? null : $"expected text \"{expected}\", but it is \"{actual}\"";
            case "color":
                return ExpectColor(go, path, w);
            default:
                return $"unknown expectation \"{w[2]}\" (active, hidden, text or color)";
        }
    }

    private static string? ExpectColor(GameObject go, string path, string[] w)
    {
        var want = new float[4];
        // Seven words: expect, the path, color and the four channels, which therefore start at
        // index 3.
        if (w.Length != 7) return "usage: expect PATH color R G B A";
        for (int i = 0; i < 4; i++)
            if (!TryNumber(w[3 + i], out double v)) return "usage: expect PATH color R G B A (numbers from 0 to 1)";
            else want[i] = (float)v;
        if (WidgetColor.Of(go) is not Color c) return path + " has no graphic";
        float[] have = [c.r, c.g, c.b, c.a];
        // Written as a negated "within tolerance" so that a NaN channel fails; a plain "greater
        // than" test would let it pass.
        for (int i = 0; i < 4; i++)
            if (!(MathF.Abs(have[i] - want[i]) <= ColorTolerance))
                return $"expected color {string.Join(' ', w[3..7])}, but it is {Format(have)}";
        return null;
    }

    private string? ExpectPref(ScenarioStep step, string[] w)
    {
        if (w.Length < 4) return "usage: expect pref KEY VALUE | expect pref KEY absent";
        var store = Preferences;
        string key = w[2];
        var entry = store.Find(key);
        // As the only word after the key, "absent" asks for a missing entry, so a stored text
        // "absent" cannot be checked this way.
        if (w.Length == 4 && w[3] == "absent")
            return entry == null ? null : $"expected {key} absent, but it holds {Describe(entry)}";
        string expected = step.RestAfter(3);
        if (entry == null) return $"expected {key} = {expected}, but it is absent";
        // The stored entry's type decides the comparison. For an int, "007" matches 7; a float is
        // parsed to single precision and must then be equal, without tolerance, so "0.1" matches a
        // stored 0.1f; anything else is compared as exact text.
        bool same = entry.Type switch
        {
            PreferenceType.Int => int.TryParse(expected, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) && i == store.GetInt(key),
            PreferenceType.Float => float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f == store.GetFloat(key),
            _ => entry.Value == expected,
        };
        return same ? null : $"expected {key} = {expected}, but it holds {Describe(entry)}";
    }

    private string? Pref(ScenarioStep step, string[] w)
    {
        var store = Preferences;
        if (w.Length >= 2 && w[1] == "delete")
        {
            if (w.Length != 3) return "usage: pref delete KEY";
            store.DeleteKey(w[2]);
            return null;
        }
        if (w.Length >= 4 && w[1] == "set")
        {
            string type = w[3];
            // A text value is the rest of the line, exactly; a number is one word.
            string value = type == "text" ? step.RestAfter(4) : (w.Length == 5 ? w[4] : "");
            if (type != "text" && w.Length != 5) return $"usage: pref set KEY {type} VALUE";
            return store.TrySet(w[2], type, value) ? null : $"\"{value}\" is not a value of type {type} (text, int or float)";
        }
        return "usage: pref set KEY text|int|float VALUE | pref delete KEY";
    }

    /// <summary>
    /// Shows the type beside the value, so that a text "1" and an int "1" can be told apart in a
    /// failure.
    /// </summary>
    private static string Describe(PreferenceEntry entry) => $"{entry.Type.Name()} \"{entry.Value}\"";

    private static string Format(float[] values) =>
        string.Join(' ', values.Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Reads a point as the decimal sign whatever the system's language, and accepts exponents such
    /// as "1e3". The finite check is needed because the parser also accepts "NaN" and "Infinity",
    /// and an infinite wait would not end.
    /// </summary>
    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
