using System.Globalization;
using System.Text;
using Orbeline.Desktop.Window;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Files;
using Orbeline.Platform.Location;

namespace Orbeline.Desktop.Recording;

/// <summary>
/// Writes what a person does in the window as a scenario that the headless host replays to the same screens and
/// preferences: taps and drags on the phone (by the widget's name where a widget is hit, by the point where
/// none is), the back key and Enter, the text typed into a field, and the changes the simulator panel makes to
/// the phone's body (pose, location, sensors, noise, the magnet, the surroundings), with the waits between them
/// in the app's time. Each action stands where its first frame stood: a wait is the time since the replay's
/// last frame, less what the replay of the action itself takes. Lines go to the file as they are decided, so a
/// session cut short keeps what came before.
/// </summary>
public sealed class SessionRecorder : IInputObserver, IDisposable
{
    /// <summary>A pose held this long after its last change is written; a slider's drag writes its end.</summary>
    private const double PoseSettleSeconds = 0.3;

    private readonly LineFile _file;
    private readonly Runtime _runtime;
    private readonly VirtualDevice _device;
    private readonly FrameDriver _finder;
    private readonly List<InputEvent> _events = new(8);
    private double _replayTime;
    private Press _press;
    // The screen whose fade-in the replay has been told to wait for.
    private Scene? _fadeInWaited;
    private bool _disposed;

    // What the phone's body was when last written.
    private DevicePose _pose;
    private double _poseChangedAt = double.NaN;
    private bool _turning;
    private LocationFix? _fix;
    private bool _enabled, _gyroscope, _compass, _accelerometer, _camera;
    private float _compassNoise, _accelerometerNoise;
    private Vector3 _hardIron;
    private int _surroundings;
    private readonly List<string> _changes = new(4);

    // The field that has the keyboard, and its text when it got it.
    private InputField? _field;
    private string _fieldText = "";
    private string? _fieldPath;

    /// <param name="file">The scenario being written; the recorder closes it.</param>
    /// <param name="describe">A line or two said first, as comments (how the session was started).</param>
    public SessionRecorder(LineFile file, Runtime runtime, VirtualDevice device, string describe)
    {
        _file = file;
        _runtime = runtime;
        _device = device;
        _finder = new FrameDriver(runtime);
        foreach (string line in describe.Split('\n')) _file.Write("# " + line);
        _file.Write("# replay it with: --headless --home HOME --scenario " + Path.GetFileName(file.Path)
            + " (HOME as the session's was when it began: a new one for a first run)");
        Observe();
        // What the session began with that a replay starts without: the simulated fix (--fix), a pose.
        if (_fix is { HasPosition: true } fix) Write(0.0, Fix(fix), 0, hold: false);
        if (_pose != default) Write(0.0, Pose(_pose), 0, hold: false);
    }

    private readonly record struct InputEvent(InputKind Kind, Vector2 Phone, string? Target, string? Scroll);

    private enum InputKind { Down, Move, Up, Back, Enter }

    /// <summary>The finger's press being followed: when and where it began, where it is, how far it went, what it hit.</summary>
    private struct Press
    {
        public bool Active;
        public double Time;
        public bool AfterFadeIn;
        public Vector2 Start, Last;
        public float Farthest;
        public string? Target, Scroll;
    }

    // ---- what the window's input says, as it reads it (before the frame that takes it) ----

    public void FingerDown(Vector2 phone)
    {
        var hit = UiEvents?.HitTest(_runtime, phone);
        var selectable = InParents<Selectable>(hit);
        string? target = selectable != null && selectable.interactable ? PathOf(selectable.gameObject, allowText: true) : null;
        var scroll = InParents<ScrollRect>(hit);
        _events.Add(new InputEvent(InputKind.Down, phone, target, scroll != null ? PathOf(scroll.gameObject, allowText: false) : null));
    }

    public void FingerMoved(Vector2 phone) => _events.Add(new InputEvent(InputKind.Move, phone, null, null));

    public void FingerUp(Vector2 phone) => _events.Add(new InputEvent(InputKind.Up, phone, null, null));

    public void BackKey() => _events.Add(new InputEvent(InputKind.Back, default, null, null));

    public void EnterKey() => _events.Add(new InputEvent(InputKind.Enter, default, null, null));

    /// <summary>After each of the window's frames: the frame's input written as actions, then what changed on the phone's body.</summary>
    public void AfterFrame()
    {
        double now = _runtime.time.unscaledTime;
        foreach (var e in _events) Take(e, now);
        _events.Clear();
        FollowTyping(now);
        FollowDevice(now);
    }

    private void Take(in InputEvent e, double now)
    {
        switch (e.Kind)
        {
            case InputKind.Down:
                FlushTyping(now);
                FlushPose();
                _press = new Press { Active = true, Time = now, AfterFadeIn = FadeInOver(), Start = e.Phone, Last = e.Phone, Target = e.Target, Scroll = e.Scroll };
                break;
            case InputKind.Move when _press.Active:
                _press.Last = e.Phone;
                _press.Farthest = MathF.Max(_press.Farthest, Vector2.Distance(e.Phone, _press.Start));
                break;
            case InputKind.Up when _press.Active:
                _press.Last = e.Phone;
                _press.Farthest = MathF.Max(_press.Farthest, Vector2.Distance(e.Phone, _press.Start));
                WritePress();
                _press = default;
                break;
            case InputKind.Back or InputKind.Enter:
                FlushTyping(now);
                FlushPose();
                Write(now, e.Kind == InputKind.Back ? "key back" : "key enter", 1);
                break;
        }
    }

    /// <summary>A press let go near where it began is a tap; farther, a drag (by reference pixels, as the UI tells them apart).</summary>
    private void WritePress()
    {
        float scale = Canvas.ScaleFor(_runtime);
        if (_press.AfterFadeIn) WaitForFadeIn();
        if (_press.Farthest / scale <= UiEvents.DragThreshold)
        {
            Write(_press.Time, _press.Target != null ? "tap " + _press.Target : "tap at " + Point(_press.Start), 2);
            return;
        }
        var delta = (_press.Last - _press.Start) / scale;
        string by = Number(delta.x) + " " + Number(delta.y);
        // A list scrolls alike from wherever its drag starts; anything else is dragged from where the finger went down.
        bool named = _press.Scroll != null && !_press.Scroll.Contains(' ');
        Write(_press.Time, named ? "drag " + _press.Scroll + " " + by : "drag at " + Point(_press.Start) + " " + by, FrameDriver.DragFrames + 2);
    }

    // ---- typing ----

    /// <summary>The field that has the keyboard: when it loses it, what was typed there is written as its text.</summary>
    private void FollowTyping(double now)
    {
        var focused = UiEvents?.focused;
        if (focused == _field) return;
        FlushTyping(now);
        _field = focused;
        _fieldText = focused?.text ?? "";
        // `type` takes its path as one word.
        _fieldPath = focused != null && PathOf(focused.gameObject, allowText: false) is { } path && !path.Any(char.IsWhiteSpace) ? path : null;
    }

    private void FlushTyping(double now)
    {
        if (_field == null) return;
        string text = _field.text;
        if (text != _fieldText)
        {
            FlushPose();
            // A line break (a screen may put one in a field) would end the line and make the rest a command of its own.
            bool oneLine = text.IndexOfAny(LineBreaks) < 0;
            Write(now, _fieldPath != null && oneLine ? "type " + _fieldPath + " " + text
                : oneLine ? "# typed into a field no path names: " + text
                : "# a text of several lines, which a scenario line cannot hold, was put into " + (_fieldPath ?? "a field no path names"), 1);
        }
        _fieldText = text;
    }

    private static readonly char[] LineBreaks = ['\n', '\r'];

    // ---- the phone's body ----

    private void FollowDevice(double now)
    {
        Observe();
        foreach (string line in _changes)
        {
            FlushPose();
            Write(now, line, 0);
        }
        if (_device.IsTurning)
        {
            _pose = _device.Pose;
            return;
        }
        if (_device.Pose != _pose)
        {
            _pose = _device.Pose;
            _poseChangedAt = now;
        }
        if (!double.IsNaN(_poseChangedAt) && now - _poseChangedAt >= PoseSettleSeconds) FlushPose();
    }

    private void FlushPose()
    {
        if (double.IsNaN(_poseChangedAt)) return;
        double at = _poseChangedAt;
        _poseChangedAt = double.NaN;
        Write(at, Pose(_pose), 0);
    }

    /// <summary>Takes in what the phone's body is now; <see cref="_changes"/> then holds the scenario lines that say what changed since.</summary>
    private void Observe()
    {
        var changes = _changes;
        changes.Clear();
        var simulated = _device.SimulatedLocation;
        bool turning = _device.IsTurning;
        if (turning && !_turning) changes.Add("turn " + Number((float)_device.TurnSeconds));
        _turning = turning;
        // A track plays its own fixes: the session's replay plays none.
        if (simulated is { Track: null } && !Same(simulated.Target, _fix))
            changes.Add(simulated.Target is { HasPosition: true } fix ? Fix(fix) : "location fix none");
        _fix = simulated?.Target;
        Flag(_device.Location.IsEnabledByUser, ref _enabled, "location enabled");
        Flag(_device.GyroscopePresent, ref _gyroscope, "sensor gyroscope");
        Flag(_device.CompassPresent, ref _compass, "sensor compass");
        Flag(_device.AccelerometerPresent, ref _accelerometer, "sensor accelerometer");
        Flag(_device.CameraPresent, ref _camera, "sensor camera");
        if (_device.Noise.CompassSigma != _compassNoise) changes.Add("noise compass " + Number(_device.Noise.CompassSigma));
        if (_device.Noise.AccelerometerSigma != _accelerometerNoise) changes.Add("noise accelerometer " + Number(_device.Noise.AccelerometerSigma));
        _compassNoise = _device.Noise.CompassSigma;
        _accelerometerNoise = _device.Noise.AccelerometerSigma;
        var offset = _device.HardIronOffset;
        if (offset != _hardIron) changes.Add("hardiron " + Number(offset.x) + " " + Number(offset.y) + " " + Number(offset.z));
        _hardIron = offset;
        var around = _device.Surroundings;
        if (around.Version != _surroundings)
        {
            changes.Add("obstacle clear");
            foreach (var o in around.Obstacles)
                changes.Add("obstacle add " + (o.Kind == ObstacleKind.Building ? "building " : "tree ") + Number(o.Bearing) + " " + Number(o.Height) + " " + Number(o.Width));
        }
        _surroundings = around.Version;

        void Flag(bool now, ref bool was, string command)
        {
            if (now != was) changes.Add(command + (now ? " on" : " off"));
            was = now;
        }
    }

    private static bool Same(LocationFix? a, LocationFix? b) =>
        (a is { HasPosition: true } ? a : null) == (b is { HasPosition: true } ? b : null);

    // ---- writing ----

    /// <summary>
    /// Writes an action whose first frame was the app's frame at <paramref name="at"/>, after the wait that
    /// brings the replay there; the replay of the action then takes <paramref name="frames"/> frames.
    /// </summary>
    private void Write(double at, string line, int frames, bool hold = true)
    {
        if (hold)
        {
            int wait = (int)Math.Round((at - FrameDriver.FixedStep - _replayTime) / FrameDriver.FixedStep);
            if (wait > 0)
            {
                _file.Write("wait " + (wait * (double)FrameDriver.FixedStep).ToString("0.###", CultureInfo.InvariantCulture));
                _replayTime += wait * (double)FrameDriver.FixedStep;
            }
        }
        if (_pendingLine != null)
        {
            _file.Write(_pendingLine);
            _pendingLine = null;
        }
        _file.Write(line);
        _replayTime += frames * (double)FrameDriver.FixedStep;
    }

    /// <summary>Whether the screen shown has faded in (or has no fader): until then a touch lands on the fader.</summary>
    private bool FadeInOver() =>
        _runtime.scenes.activeScene is not { } scene || Orbeline.Flow.SceneFadeInOut2.Find(scene) is not { sceneStarting: true };

    /// <summary>
    /// A touch that came after the screen's fade-in must come after it in the replay too: the fade goes by
    /// frames, and the window's frames are not the replay's fixed steps (a long first frame fades it further),
    /// so the replay waits for the fade-in once a screen before its first touch there.
    /// </summary>
    private void WaitForFadeIn()
    {
        var scene = _runtime.scenes.activeScene;
        if (scene == null || scene == _fadeInWaited || Orbeline.Flow.SceneFadeInOut2.Find(scene) == null) return;
        _fadeInWaited = scene;
        _pendingLine = "until " + FaderPath + " color 0 0 0 0 10";
    }

    private const string FaderPath = "FaderCanvas/Fader";
    private string? _pendingLine;

    /// <summary>Ends the recording: what is pending, the wait to the session's end, and its quit when it quit.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        double now = _runtime.time.unscaledTime;
        foreach (var e in _events) Take(e, now);
        _events.Clear();
        FlushTyping(now);
        FlushPose();
        Write(now + FrameDriver.FixedStep, _runtime.hasQuit ? "quit" : "# the session ended here", 0);
        _file.Dispose();
    }

    // ---- names ----

    private UiEvents? UiEvents => _uiEvents ??= _runtime.FindHook<UiEvents>();
    private UiEvents? _uiEvents;

    /// <summary>
    /// The shortest end of the object's path (its name, its parent's and its name, …) that finds that object and
    /// no other; else, for a button, its caption (<c>text:</c>); null when neither names it alone.
    /// </summary>
    private string? PathOf(GameObject target, bool allowText)
    {
        var names = new List<string>();
        for (Transform? t = target.transform; t != null; t = t.parent) names.Insert(0, t.gameObject.name);
        for (int k = 1; k <= names.Count; k++)
        {
            string candidate = string.Join('/', names.Skip(names.Count - k));
            if (ReferenceEquals(_finder.Find(candidate), target)) return candidate;
        }
        if (allowText && FrameDriver.TextOf(target) is { Length: > 0 } caption && caption.IndexOfAny(LineBreaks) < 0)
        {
            // As the replay reads it: a line's trailing blanks are not part of a tap's words.
            string candidate = "text:" + caption.TrimEnd();
            if (ReferenceEquals(_finder.Find(candidate), target)) return candidate;
        }
        return null;
    }

    private static T? InParents<T>(Graphic? hit) where T : Component
    {
        for (Transform? t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    private static string Pose(DevicePose p) => "pose " + Number(p.Bearing) + " " + Number(p.Elevation) + " " + Number(p.Rotation);

    private static string Fix(LocationFix f) => "location fix " + Number(f.Latitude) + " " + Number(f.Longitude) + " "
        + Number(f.HorizontalAccuracy) + " " + Number(f.VerticalAccuracy);

    private static string Point(Vector2 p) => Number(MathF.Round(p.x)) + " " + Number(MathF.Round(p.y));

    private static string Number(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
