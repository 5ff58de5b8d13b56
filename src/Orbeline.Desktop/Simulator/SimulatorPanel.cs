using Raylib_cs;
using Orbeline.Desktop.Window;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using EngineVector3 = Orbeline.Engine.Vector3;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Simulator;

/// <summary>
/// The controls of the phone's body beside the phone screen: pose sliders and presets, location, a recorded
/// track to play as the location, sensor switches, noise and hard-iron offset, the buildings and trees around
/// the phone, live readings and a view of the virtual camera. It draws only inside the area it is given, shrinks its rows (or scrolls) to fit the
/// window's height, and tells the window when its look changed (a reading, a hovered control, the camera
/// view turning), so it is drawn only then.
/// </summary>
public sealed class SimulatorPanel : IWindowPanel, IDisposable
{
    public const float MaxRowHeight = 30f;
    public const float MinRowHeight = 17f;

    private readonly VirtualDevice _device;
    private readonly Func<bool> _textInputFocused;
    private readonly PanelUi _ui = new();
    private readonly VirtualLandscape _preview;
    private readonly TrackSection _track;
    private readonly SurroundingsSection _surroundings;
    private bool _trackOpen = true, _surroundingsOpen = true;
    private bool _poseOpen = true, _locationOpen = true, _sensorsOpen = true, _readingsOpen = true, _cameraOpen = true;
    private bool _phoneDragging;
    private float _scroll;
    private int _drawnLook;
    private bool _drawnOnce;
    private Orbeline.Engine.Quaternion _previewPose;
    private int _previewSurroundings = -1;
    private int _previewWidth, _previewHeight;

    /// <param name="textInputFocused">True while an input of the app has the keyboard: the arrow keys then belong to it unless the pointer is over the panel.</param>
    /// <param name="phoneAspect">The phone screen's width over its height, for the camera view.</param>
    /// <param name="chosenSatellite">Where the app's chosen satellite stands from its site, for the line of sight; null without one.</param>
    public SimulatorPanel(VirtualDevice device, Func<bool>? textInputFocused = null, float phoneAspect = 9f / 16f,
        Func<(float azimuth, float elevation)?>? chosenSatellite = null)
    {
        _device = device;
        _textInputFocused = textInputFocused ?? (() => false);
        this.PhoneAspect = phoneAspect;
        _preview = new VirtualLandscape();
        _track = new TrackSection(device);
        _surroundings = new SurroundingsSection(device, chosenSatellite);
    }

    public float PhoneAspect { get; set; }

    /// <summary>Takes the input, turns the camera view when the phone turned, and says whether the look changed since it was drawn.</summary>
    public bool Update(Rectangle area, FontSet fonts)
    {
        HandleInput(area);
        float row = RowHeight(area);
        _scroll = Math.Clamp(_scroll, 0f, MaxScroll(area, row));
        if (_cameraOpen) RenderPreviewIfMoved(area, row);
        _ui.Begin(area, fonts.Regular, PanelPass.Look, row, _scroll);
        Layout();
        _ui.End();
        return !_drawnOnce || _ui.Look != _drawnLook;
    }

    /// <summary>Takes the mouse and keys for the panel; true when the pointer is over it.</summary>
    public bool HandleInput(Rectangle area)
    {
        bool over = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), area);
        float row = RowHeight(area);
        if (over)
        {
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f) _scroll -= wheel * row * 2f;
        }
        _scroll = Math.Clamp(_scroll, 0f, MaxScroll(area, row));
        if (over || !_textInputFocused()) HandleKeys();
        _track.Poll();
        _ui.Begin(area, null, PanelPass.Input, row, _scroll);
        Layout();
        _ui.End();
        return over;
    }

    /// <summary>Draws the panel as its last <see cref="Update"/> found it; the caller keeps it inside the area.</summary>
    public void Draw(Rectangle area, FontSet fonts)
    {
        float row = RowHeight(area);
        _scroll = Math.Clamp(_scroll, 0f, MaxScroll(area, row));
        _ui.Begin(area, fonts.Regular, PanelPass.Draw, row, _scroll);
        Layout();
        _ui.End();
        _drawnLook = _ui.Look;
        _drawnOnce = true;
    }

    /// <summary>The camera view is drawn again only when the phone turned, an obstacle changed or the view changed size.</summary>
    private void RenderPreviewIfMoved(Rectangle area, float row)
    {
        int w = PreviewWidth(area, row), h = (int)(row * PreviewRows);
        var pose = _device.PoseRotation;
        var around = _device.Surroundings;
        if (_preview.HasPicture && pose.Equals(_previewPose) && around.Version == _previewSurroundings
            && w == _previewWidth && h == _previewHeight) return;
        _preview.Render(pose, around, w, h);
        _previewPose = pose;
        _previewSurroundings = around.Version;
        _previewWidth = w;
        _previewHeight = h;
    }

    /// <summary>
    /// A right-button drag that starts on the phone screen turns the phone (the host's pointer, in phone pixels);
    /// the panel's own buttons take the frame's left press from it.
    /// </summary>
    public void HandlePhonePointer(PhonePointer pointer, float phoneScreenHeight)
    {
        _ui.LeftPressed = pointer.LeftPressed;
        if (pointer.RightPressed) _phoneDragging = true;
        if (!pointer.RightDown) _phoneDragging = false;
        if (!_phoneDragging || (pointer.Delta.x == 0f && pointer.Delta.y == 0f)) return;
        _device.SetPose(PoseControls.Drag(_device.Pose, pointer.Delta.x, pointer.Delta.y, phoneScreenHeight));
    }

    private const float PreviewRows = 7f;

    private float RowHeight(Rectangle area)
    {
        float rows = _ui.ContentRows > 0f ? _ui.ContentRows : 40f;
        return Math.Clamp(MathF.Floor(area.Height / rows), MinRowHeight, MaxRowHeight);
    }

    private float MaxScroll(Rectangle area, float row) => MathF.Max(0f, _ui.ContentRows * row - area.Height);

    private int PreviewWidth(Rectangle area, float row) =>
        Math.Max(1, (int)MathF.Min(row * PreviewRows * PhoneAspect, area.Width - 2f * _ui.Padding));

    private void HandleKeys()
    {
        bool fine = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        PoseKey key = Pressed(KeyboardKey.Left) ? PoseKey.Left
            : Pressed(KeyboardKey.Right) ? PoseKey.Right
            : Pressed(KeyboardKey.Up) ? PoseKey.Up
            : Pressed(KeyboardKey.Down) ? PoseKey.Down
            : Pressed(KeyboardKey.PageUp) ? PoseKey.RotateCounterClockwise
            : Pressed(KeyboardKey.PageDown) ? PoseKey.RotateClockwise
            : PoseKey.None;
        if (key != PoseKey.None) _device.SetPose(PoseControls.Step(_device.Pose, key, fine));

        static bool Pressed(KeyboardKey k) => Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);
    }

    private void Layout()
    {
        _ui.Label(_ui.Row(1.2f), "Simulator", PanelUi.TextColor, scale: 1.2f);
        if (_ui.Header("Pose", ref _poseOpen) || _poseOpen) PoseSection();
        if (_ui.Header("Location", ref _locationOpen) || _locationOpen) LocationSection();
        if (_ui.Header("Track", ref _trackOpen) || _trackOpen) _track.Rows(_ui);
        if (_ui.Header("Sensors", ref _sensorsOpen) || _sensorsOpen) SensorsSection();
        if (_ui.Header("Surroundings", ref _surroundingsOpen) || _surroundingsOpen) _surroundings.Rows(_ui);
        if (_ui.Header("Readings", ref _readingsOpen) || _readingsOpen) ReadingsSection();
        if (_ui.Header("Camera view", ref _cameraOpen) || _cameraOpen) CameraSection();
    }

    private void PoseSection()
    {
        DevicePose pose = _device.Pose;
        float bearing = pose.Bearing, elevation = pose.Elevation, rotation = pose.Rotation;
        bool changed = PoseSlider("Bearing", SliderScale.Bearing, ref bearing);
        changed |= PoseSlider("Elevation", SliderScale.Elevation, ref elevation);
        changed |= PoseSlider("Rotation", SliderScale.Rotation, ref rotation);
        if (changed) _device.SetPose(PoseControls.RoundToTenths(new DevicePose(bearing, elevation, rotation)));

        var row = _ui.Row();
        if (_ui.Button(PanelUi.Cell(row, 0f, 0.4f), "Upright")) _device.PresetUpright();
        if (_ui.Button(PanelUi.Cell(row, 0.4f, 1f), "Flat, face up, top north")) _device.PresetFlatFaceUpTopNorth();
        // The compass calibration's two gestures: a full turn about the screen's normal, then its reference attitude.
        row = _ui.Row();
        if (_device.IsTurning)
        {
            if (_ui.Button(PanelUi.Cell(row, 0f, 0.5f), "Stop the turn")) _device.StopTurn();
        }
        else if (_ui.Button(PanelUi.Cell(row, 0f, 0.5f), "Full turn")) _device.PlayFullTurn(FullTurnSeconds);
        if (_ui.Button(PanelUi.Cell(row, 0.5f, 1f), "Reference pose")) _device.PresetCalibrationReference();
        _ui.Label(_ui.Row(0.8f), "Right-drag on the phone to look around", PanelUi.Dim, scale: 0.8f);
        _ui.Label(_ui.Row(0.8f), "Arrows \u00b11\u00b0 (Shift \u00b10.1\u00b0), PgUp/PgDn turn the screen", PanelUi.Dim, scale: 0.8f);
    }

    /// <summary>The full turn's length: slow enough to follow, as a hand turns a phone to calibrate it.</summary>
    private const double FullTurnSeconds = 8.0;

    private bool PoseSlider(string name, SliderScale scale, ref float value)
    {
        var row = _ui.Row();
        _ui.Label(PanelUi.Cell(row, 0f, 0.26f), name, PanelUi.Dim);
        bool changed = _ui.Slider(PanelUi.Cell(row, 0.26f, 0.76f), scale, ref value);
        _ui.Text.Clear().Add(value, "0.0").Add("\u00b0");
        _ui.Label(PanelUi.Cell(row, 0.76f, 1f), PanelUi.TextColor, centred: true);
        return changed;
    }

    private void LocationSection()
    {
        var service = _device.Location;
        var simulated = _device.SimulatedLocation;
        var row = _ui.Row();
        _ui.Text.Clear().Add(service.Provider.Name).Add(" \u00b7 ").Add(service.Status.ToText());
        _ui.Label(PanelUi.Cell(row, 0f, 0.6f), PanelUi.TextColor);
        bool enabled = service.IsEnabledByUser;
        // The user's switch only: as on a phone, starting the service again is the app's business.
        if (_ui.Toggle(PanelUi.Cell(row, 0.6f, 1f), "Enabled", ref enabled)) service.IsEnabledByUser = enabled;

        bool editable = simulated != null;
        if (simulated != null) StandsAtRow(simulated);
        LocationFix target = simulated?.Target ?? service.LatestFix;
        float step = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? 1f : 0.1f;

        _ui.Text.Clear().Add(target.Latitude, "0.00").Add("\u00b0");
        int lat = _ui.Stepper(PanelUi.Cell(_ui.Row(), 0f, 1f), "Latitude", 0.3f, editable);
        _ui.Text.Clear().Add(target.Longitude, "0.00").Add("\u00b0");
        int lon = _ui.Stepper(PanelUi.Cell(_ui.Row(), 0f, 1f), "Longitude", 0.3f, editable);
        if (simulated != null && (lat != 0 || lon != 0))
        {
            float la = target.HasPosition ? target.Latitude : FixPresets.Cities[0].latitude;
            float lo = target.HasPosition ? target.Longitude : FixPresets.Cities[0].longitude;
            if (lat != 0) la = FixPresets.StepLatitude(la, lat * step);
            if (lon != 0) lo = FixPresets.StepLongitude(lo, lon * step);
            SetFix(simulated, FixPresets.At(la, lo, target));
        }

        var cities = FixPresets.Cities;
        for (int first = 0; first < cities.Length; first += 3)
        {
            row = _ui.Row();
            for (int i = first; i < Math.Min(first + 3, cities.Length); i++)
            {
                if (_ui.Button(PanelUi.Cell(row, (i - first) / 3f, (i - first + 1) / 3f), cities[i].name, editable) && simulated != null)
                    SetFix(simulated, FixPresets.At(cities[i].latitude, cities[i].longitude, target));
            }
            if (first + 3 >= cities.Length && _ui.Button(PanelUi.Cell(row, 2f / 3f, 1f), "No fix", editable))
                simulated?.ClearFix();
        }

        row = _ui.Row();
        _ui.Text.Clear().Add((float)(simulated?.FirstFixDelay ?? 0.0), "0").Add(" s");
        int delay = _ui.Stepper(PanelUi.Cell(row, 0f, 0.55f), "First fix", 0.42f, editable);
        if (simulated != null && delay != 0) simulated.FirstFixDelay = Math.Clamp(simulated.FirstFixDelay + delay, 0.0, 60.0);
        _ui.Text.Clear().Add(simulated?.ImprovementSteps ?? 0);
        int steps = _ui.Stepper(PanelUi.Cell(row, 0.55f, 1f), "Refine", 0.4f, editable);
        if (simulated != null && steps != 0) simulated.ImprovementSteps = Math.Clamp(simulated.ImprovementSteps + steps, 0, 8);
    }

    /// <summary>Where the phone's field and fix come from: its own fix, or the site typed in the app.</summary>
    private void StandsAtRow(SimulatedLocationProvider simulated)
    {
        Whereabouts follows = simulated.Follows;
        _ui.Text.Clear().Add(follows switch
        {
            Whereabouts.OwnFix => "Stands at its own fix",
            Whereabouts.StandIn => "Stands at the app's site: ",
            _ => "Stands nowhere yet: no fix, no site",
        });
        if (follows == Whereabouts.StandIn && simulated.Whereabouts is { } site)
            _ui.Text.Add(site.Latitude, "0.0000").Add(", ").Add(site.Longitude, "0.0000");
        _ui.Label(_ui.Row(0.8f), PanelUi.Dim, scale: 0.8f);
    }

    private void SetFix(SimulatedLocationProvider simulated, LocationFix fix)
    {
        simulated.SetFix(fix);
        // The magnetic field follows the site at once, even while the service is stopped.
        _device.SetSite(fix.Latitude, fix.Longitude);
    }

    private void SensorsSection()
    {
        var row = _ui.Row();
        bool v = _device.GyroscopePresent;
        if (_ui.Toggle(PanelUi.Cell(row, 0f, 0.5f), "Gyroscope", ref v)) _device.GyroscopePresent = v;
        v = _device.CompassPresent;
        if (_ui.Toggle(PanelUi.Cell(row, 0.5f, 1f), "Compass", ref v)) _device.CompassPresent = v;
        row = _ui.Row();
        v = _device.AccelerometerPresent;
        if (_ui.Toggle(PanelUi.Cell(row, 0f, 0.5f), "Accelerometer", ref v)) _device.AccelerometerPresent = v;
        v = _device.CameraPresent;
        if (_ui.Toggle(PanelUi.Cell(row, 0.5f, 1f), "Camera", ref v)) _device.CameraPresent = v;
        NoiseRow();
        HardIronRows();
    }

    /// <summary>Noise on the accelerometer (g) and the magnetometer (µT), off at 0, so the app's smoothing shows.</summary>
    private void NoiseRow()
    {
        var noise = _device.Noise;
        var row = _ui.Row();
        _ui.Label(PanelUi.Cell(row, 0f, 0.2f), "Noise", PanelUi.Dim);
        SigmaText(noise.AccelerometerSigma, "0.00", " g");
        int acc = _ui.Stepper(PanelUi.Cell(row, 0.2f, 0.6f), "acc", 0.22f);
        if (acc != 0) noise.AccelerometerSigma = SensorTuning.StepAccelerometerSigma(noise.AccelerometerSigma, acc);
        SigmaText(noise.CompassSigma, "0.0", " \u00b5T");
        int mag = _ui.Stepper(PanelUi.Cell(row, 0.6f, 1f), "mag", 0.22f);
        if (mag != 0) noise.CompassSigma = SensorTuning.StepCompassSigma(noise.CompassSigma, mag);

        void SigmaText(float sigma, string format, string unit)
        {
            _ui.Text.Clear();
            if (sigma <= 0f) _ui.Text.Add("off");
            else _ui.Text.Add(sigma, format).Add(unit);
        }
    }

    /// <summary>A fixed bias of the magnetometer in the device frame, µT, as from a magnet: what calibration removes.</summary>
    private void HardIronRows()
    {
        var offset = _device.HardIronOffset;
        var row = _ui.Row();
        _ui.Label(PanelUi.Cell(row, 0f, 0.7f), "Hard-iron offset (\u00b5T, device frame)", PanelUi.Dim);
        if (_ui.Button(PanelUi.Cell(row, 0.7f, 1f), "Clear", offset != EngineVector3.zero)) offset = EngineVector3.zero;
        row = _ui.Row();
        offset.x = Axis(PanelUi.Cell(row, 0f, 1f / 3f), "x", offset.x);
        offset.y = Axis(PanelUi.Cell(row, 1f / 3f, 2f / 3f), "y", offset.y);
        offset.z = Axis(PanelUi.Cell(row, 2f / 3f, 1f), "z", offset.z);
        if (offset != _device.HardIronOffset) _device.HardIronOffset = offset;

        // What the compass has learned of the offset by being turned: a full turn learns x and y, a turn on the spot x and z.
        var learned = _device.SelfCalibration;
        _ui.Text.Clear().Add("learned  ");
        LearnedAxis("x", learned.KnowsX, learned.Bias.x);
        LearnedAxis("y", learned.KnowsY, learned.Bias.y);
        LearnedAxis("z", learned.KnowsZ, learned.Bias.z);
        _ui.Label(_ui.Row(0.85f), PanelUi.Dim);

        void LearnedAxis(string name, bool known, float value)
        {
            _ui.Text.Add(name).Add(" ");
            if (known) _ui.Text.Add(value, "0");
            else _ui.Text.Add("?");
            _ui.Text.Add("   ");
        }

        float Axis(Rectangle cell, string name, float value)
        {
            _ui.Text.Clear().Add(value, "0");
            int step = _ui.Stepper(cell, name, 0.16f);
            return step == 0 ? value : SensorTuning.StepHardIron(value, step);
        }
    }

    private void ReadingsSection()
    {
        if (!_ui.Drawing)
        {
            // Readouts take no input: only their rows count.
            for (int i = 0; i < 7; i++) _ui.Row(0.85f);
            return;
        }
        // What the sensors measure for the pose, with a note where the app does not read it (yet).
        SensorReadings m = _device.Measured;
        var g = m.Gravity;
        _ui.Text.Clear().Add("gravity  ").Add(g.x, "0.00").Add("  ").Add(g.y, "0.00").Add("  ").Add(g.z, "0.00").Add(" g");
        SwitchNote(_device.GyroscopePresent, _device.GyroscopeEnabled);
        Reading();
        var e = m.AttitudeEuler;
        _ui.Text.Clear().Add("attitude  pitch ").Add(e.x, "0.0").Add("  yaw ").Add(e.y, "0.0").Add("  roll ").Add(e.z, "0.0");
        SwitchNote(_device.GyroscopePresent, _device.GyroscopeEnabled);
        Reading();
        _ui.Text.Clear().Add("heading  magnetic ").Add(m.Compass.MagneticHeading, "0.0").Add("\u00b0  true ").Add(m.Compass.TrueHeading, "0.0").Add("\u00b0");
        SwitchNote(_device.CompassPresent, _device.CompassEnabled);
        Reading();
        var raw = m.Compass.RawVector;
        _ui.Text.Clear().Add("raw field  ").Add(raw.x, "0.0").Add("  ").Add(raw.y, "0.0").Add("  ").Add(raw.z, "0.0").Add(" \u00b5T");
        SwitchNote(_device.CompassPresent, _device.CompassEnabled);
        Reading();
        _ui.Text.Clear().Add("declination ").Add(_device.Declination, "+0.00;-0.00;0.00").Add("\u00b0  ").Add(_device.Orientation.ToText());
        Reading();
        var service = _device.Location;
        var fix = service.LatestFix;
        _ui.Text.Clear().Add("location  ").Add(service.Status.ToText());
        if (!service.IsEnabledByUser) _ui.Text.Add(" (off)");
        Reading();
        _ui.Text.Clear().Add("fix  ");
        if (fix.HasPosition && fix.HorizontalAccuracy >= LocationFix.UnknownAccuracy)
            _ui.Text.Add(fix.Latitude, "0.0000").Add(", ").Add(fix.Longitude, "0.0000").Add("  \u00b1? m");
        else if (fix.HasPosition)
            _ui.Text.Add(fix.Latitude, "0.0000").Add(", ").Add(fix.Longitude, "0.0000").Add("  \u00b1").Add(fix.HorizontalAccuracy, "0.#").Add(" m");
        else
            _ui.Text.Add("none");
        Reading();

        void Reading() => _ui.Label(_ui.Row(0.85f), PanelUi.TextColor, scale: 0.9f);

        void SwitchNote(bool present, bool enabled)
        {
            if (!present) _ui.Text.Add("  (absent)");
            else if (!enabled) _ui.Text.Add("  (app: off)");
        }
    }

    private void CameraSection()
    {
        var r = _ui.Row(PreviewRows);
        if (!_ui.Drawing || !_preview.HasPicture) return;
        var texture = _preview.Target.Texture;
        var dest = new Rectangle(r.X + (r.Width - texture.Width) * 0.5f, r.Y, texture.Width, texture.Height);
        // The picture follows the pose it was drawn from.
        _ui.AddToLook(_previewPose);
        _ui.AddToLook(_previewSurroundings);
        if (_ui.Pass == PanelPass.Draw)
        {
            _preview.Draw(dest, RColor.White);
            DrawCount.Shape(dest.Width * dest.Height);
        }
        _ui.Outline(dest, PanelUi.Dim);
    }

    public void Dispose() => _preview.Dispose();
}
