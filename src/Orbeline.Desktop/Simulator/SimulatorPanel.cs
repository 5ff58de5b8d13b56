using System.Text.Json;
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
/// the phone, live readings and a view of the virtual camera. It takes the window's reading of the mouse and
/// keys before the app's frame (so the app sees a change in the same frame), lays its rows out at the display's
/// scale, shrinking them a little to fit the height and scrolling beyond that, and tells the window when its
/// look changed (a reading, a hovered control, the camera view turning), so it is drawn only then.
/// </summary>
public sealed class SimulatorPanel : IWindowPanel, IDisposable
{
    /// <summary>A row's height at a scale of 1, from the most the rows shrink to fit to the most they grow.</summary>
    public const float MaxRowHeight = 28f;
    public const float MinRowHeight = 22f;

    /// <summary>The widest the rows are laid out at a scale of 1: a wider panel (under the phone) centres them.</summary>
    public const float MaxContentWidth = 620f;

    private const float PreviewRows = 7f;
    private const int SectionCount = 7;

    private readonly VirtualDevice _device;
    private readonly Func<bool> _textInputFocused;
    private readonly float _phoneScreenHeight;
    private readonly PanelUi _ui = new();
    private readonly VirtualLandscape _preview;
    private readonly TrackSection _track;
    private readonly SurroundingsSection _surroundings;
    private readonly bool[] _open = [true, true, true, true, true, true, true];
    private readonly float[] _sectionTop = new float[SectionCount], _sectionBottom = new float[SectionCount];
    private int _reveal = -1;
    private bool _phoneDragging;
    private bool _scrollHeld;
    private float _scroll;
    private float _scale = 1f;
    private float _areaTop, _areaHeight;
    private WindowPointer _pointer;
    private int _drawnLook;
    private bool _drawnOnce;
    private Orbeline.Engine.Quaternion _previewPose, _ownPose;
    private int _previewSurroundings = -1, _ownSurroundings = -1;
    private int _previewWidth, _previewHeight;
    private readonly VirtualCameraPicture? _phoneCamera;
    private bool _previewIsPhones;

    /// <param name="textInputFocused">True while an input of the app has the keyboard: the arrow keys then belong to it unless the pointer is over the panel.</param>
    /// <param name="phoneAspect">The phone screen's width over its height, for the camera view.</param>
    /// <param name="chosenSatellite">Where the app's chosen satellite stands from its site, for the line of sight; null without one.</param>
    /// <param name="phoneScreenHeight">The phone screen's height in its own pixels: a right-drag across it turns the phone by the camera's field of view.</param>
    /// <param name="phoneCamera">The phone camera's picture: while a screen shows it, the camera view is that picture, not one drawn again.</param>
    public SimulatorPanel(VirtualDevice device, Func<bool>? textInputFocused = null, float phoneAspect = 9f / 16f,
        Func<(float azimuth, float elevation)?>? chosenSatellite = null, float phoneScreenHeight = 1920f, VirtualCameraPicture? phoneCamera = null)
    {
        _phoneCamera = phoneCamera;
        _device = device;
        _textInputFocused = textInputFocused ?? (() => false);
        PhoneAspect = phoneAspect;
        _phoneScreenHeight = phoneScreenHeight;
        _preview = new VirtualLandscape();
        _track = new TrackSection(device);
        _surroundings = new SurroundingsSection(device, chosenSatellite);
    }

    public float PhoneAspect { get; set; }

    /// <summary>How far the rows are scrolled up, in window pixels.</summary>
    public float Scroll => _scroll;

    /// <summary>The rows' height in window pixels, as the last pass laid them out.</summary>
    public float ContentHeight => _ui.ContentRows * _ui.RowHeight;

    /// <summary>The controls as the last input pass laid them out (window pixels, scrolled).</summary>
    public IReadOnlyList<PanelControl> Controls => _ui.Controls;

    /// <summary>
    /// Takes the frame's mouse and keys, before the app's frame: a right-button drag that starts on the phone
    /// screen turns the phone; over the panel the wheel scrolls, a press works the control under it and the
    /// arrow keys turn the phone (also elsewhere, unless an input of the app has the keyboard).
    /// </summary>
    public void Input(Rectangle area, in WindowPointer pointer, ReadOnlySpan<HostKey> keys, float scale)
    {
        _scale = scale;
        _pointer = pointer;
        TurnByDrag(pointer);
        var content = Column(area);
        _areaTop = area.Y;
        _areaHeight = area.Height;
        float row = RowHeight(area);
        bool over = Raylib.CheckCollisionPointRec(new System.Numerics.Vector2(pointer.Window.x, pointer.Window.y), area);
        if (over && pointer.Wheel != 0f) _scroll -= pointer.Wheel * row * 2f;
        _scroll = Math.Clamp(_scroll, 0f, MaxScroll(area, row));
        if (over || !_textInputFocused()) TurnByKeys(keys);
        _track.Poll();
        _ui.Begin(content, null, PanelPass.Input, row, _scroll, pointer);
        // The bar first: it lies over the rows' right padding and takes a press there.
        _ui.ScrollBar(area, ContentHeight, ref _scroll, ref _scrollHeld);
        Layout();
        _ui.End();
    }

    /// <summary>After the app's frame: turns the camera view when the phone turned, and says whether the look changed since it was drawn.</summary>
    public bool Update(Rectangle area, FontSet fonts)
    {
        var content = Column(area);
        _areaTop = area.Y;
        float row = RowHeight(area);
        _scroll = Math.Clamp(_scroll, 0f, MaxScroll(area, row));
        if (_open[CameraSection]) RenderPreviewIfMoved(content, row);
        LookPass(area, content, fonts, row);
        if (_reveal >= 0)
        {
            // A section just opened is scrolled into view as far as it fits, its header first.
            float top = _sectionTop[_reveal], bottom = _sectionBottom[_reveal];
            if (bottom - _scroll > area.Height) _scroll = MathF.Min(bottom - area.Height, top);
            _reveal = -1;
            _scroll = Math.Clamp(_scroll, 0f, MaxScroll(area, row));
            LookPass(area, content, fonts, row);
        }
        return !_drawnOnce || _ui.Look != _drawnLook;
    }

    private void LookPass(Rectangle area, Rectangle content, FontSet fonts, float row)
    {
        _ui.Begin(content, fonts.Regular, PanelPass.Look, row, _scroll, _pointer);
        _ui.ScrollBar(area, ContentHeight, ref _scroll, ref _scrollHeld);
        Layout();
        _ui.End();
    }

    /// <summary>Draws the panel as its last <see cref="Update"/> found it; the caller keeps it inside the area.</summary>
    public void Draw(Rectangle area, FontSet fonts)
    {
        var content = Column(area);
        float row = RowHeight(area);
        _ui.Begin(content, fonts.Regular, PanelPass.Draw, row, _scroll, _pointer);
        _ui.ScrollBar(area, ContentHeight, ref _scroll, ref _scrollHeld);
        Layout();
        _ui.End();
        _drawnLook = _ui.Look;
        _drawnOnce = true;
    }

    /// <summary>
    /// The camera view is the phone camera's own picture while a screen shows it; otherwise it is drawn again only
    /// when the phone turned, an obstacle changed or the view changed size.
    /// </summary>
    private void RenderPreviewIfMoved(Rectangle content, float row)
    {
        int w = PreviewWidth(content, row), h = (int)(row * PreviewRows);
        _previewWidth = w;
        _previewHeight = h;
        _previewIsPhones = _phoneCamera != null && _phoneCamera.TryGetPicture(out _, out _previewPose, out _previewSurroundings);
        if (_previewIsPhones) return;
        var pose = _device.PoseRotation;
        var around = _device.Surroundings;
        var own = _preview.Target.Texture;
        if (!_preview.HasPicture || !pose.Equals(_ownPose) || around.Version != _ownSurroundings || own.Width != w || own.Height != h)
        {
            _preview.Render(pose, around, w, h);
            _ownPose = pose;
            _ownSurroundings = around.Version;
        }
        _previewPose = _ownPose;
        _previewSurroundings = _ownSurroundings;
    }

    /// <summary>A right-button drag that starts on the phone screen turns the phone, grabbing the scene.</summary>
    private void TurnByDrag(in WindowPointer pointer)
    {
        if (pointer.RightPressed) _phoneDragging = true;
        if (!pointer.RightDown) _phoneDragging = false;
        if (!_phoneDragging || (pointer.PhoneDelta.x == 0f && pointer.PhoneDelta.y == 0f)) return;
        _device.SetPose(PoseControls.Drag(_device.Pose, pointer.PhoneDelta.x, pointer.PhoneDelta.y, _phoneScreenHeight));
    }

    /// <summary>The rows' column: the area less nothing, or, when it is wider than rows read well, its middle.</summary>
    private Rectangle Column(Rectangle area)
    {
        float max = MathF.Round(MaxContentWidth * _scale);
        if (area.Width <= max) return area;
        float x = MathF.Round(area.X + (area.Width - max) * 0.5f);
        return new Rectangle(x, area.Y, max, area.Height);
    }

    /// <summary>Rows on whole pixels, shrunk to fit the height as far as they stay readable; the panel scrolls beyond that.</summary>
    private float RowHeight(Rectangle area)
    {
        float rows = _ui.ContentRows > 0f ? _ui.ContentRows : 40f;
        return MathF.Floor(Math.Clamp(area.Height / rows, MinRowHeight * _scale, MaxRowHeight * _scale));
    }

    private float MaxScroll(Rectangle area, float row) => MathF.Max(0f, _ui.ContentRows * row - area.Height);

    private int PreviewWidth(Rectangle content, float row) =>
        Math.Max(1, (int)MathF.Min(row * PreviewRows * PhoneAspect, content.Width - 2f * _ui.Padding));

    private void TurnByKeys(ReadOnlySpan<HostKey> keys)
    {
        foreach (var k in keys)
        {
            PoseKey key = k.Key switch
            {
                KeyboardKey.Left => PoseKey.Left,
                KeyboardKey.Right => PoseKey.Right,
                KeyboardKey.Up => PoseKey.Up,
                KeyboardKey.Down => PoseKey.Down,
                KeyboardKey.PageUp => PoseKey.RotateCounterClockwise,
                KeyboardKey.PageDown => PoseKey.RotateClockwise,
                _ => PoseKey.None,
            };
            if (key != PoseKey.None) _device.SetPose(PoseControls.Step(_device.Pose, key, k.Shift));
        }
    }

    private const int PoseSectionIndex = 0, LocationSectionIndex = 1, TrackSectionIndex = 2, SensorsSectionIndex = 3,
        SurroundingsSectionIndex = 4, ReadingsSectionIndex = 5, CameraSection = 6;

    private void Layout()
    {
        var title = _ui.Row(1.2f);
        _ui.Label(title, "Simulator", PanelUi.TextColor, scale: 1.2f);
        if (Open(PoseSectionIndex, "Pose")) PoseSection();
        Close(PoseSectionIndex);
        if (Open(LocationSectionIndex, "Location")) LocationSection();
        Close(LocationSectionIndex);
        if (Open(TrackSectionIndex, "Track")) _track.Rows(_ui);
        Close(TrackSectionIndex);
        if (Open(SensorsSectionIndex, "Sensors")) SensorsSection();
        Close(SensorsSectionIndex);
        if (Open(SurroundingsSectionIndex, "Surroundings")) _surroundings.Rows(_ui);
        Close(SurroundingsSectionIndex);
        if (Open(ReadingsSectionIndex, "Readings")) ReadingsSection();
        Close(ReadingsSectionIndex);
        if (Open(CameraSection, "Camera view")) CameraSectionRows();
        Close(CameraSection);
    }

    /// <summary>A section's header; true when its rows are to be laid out (it is open, or opened or folded this frame).</summary>
    private bool Open(int section, string title)
    {
        _sectionTop[section] = _ui.NextRowY + _scroll - _areaTop;
        bool open = _open[section];
        bool flipped = _ui.Header(title, ref open);
        _open[section] = open;
        if (flipped && open) _reveal = section;
        return flipped || open;
    }

    private void Close(int section) => _sectionBottom[section] = _ui.NextRowY + _scroll - _areaTop;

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
        bool changed = _ui.Slider(PanelUi.Cell(row, 0.26f, 0.76f), name, scale, ref value);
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

    private void CameraSectionRows()
    {
        var r = _ui.Row(PreviewRows);
        if (!_ui.Drawing) return;
        Texture2D picture;
        if (_previewIsPhones && _phoneCamera!.TryGetPicture(out var phones, out _, out _)) picture = phones;
        else if (!_previewIsPhones && _preview.HasPicture) picture = _preview.Target.Texture;
        else return;
        var dest = new Rectangle(r.X + (r.Width - _previewWidth) * 0.5f, r.Y, _previewWidth, _previewHeight);
        // The picture follows the pose it was drawn from.
        _ui.AddToLook(_previewPose);
        _ui.AddToLook(_previewSurroundings);
        if (_ui.Pass == PanelPass.Draw)
        {
            // Its middle at the view's shape (the phone's picture is the phone's size), rows stored bottom first.
            float sourceWidth = MathF.Min(picture.Width, picture.Height * dest.Width / dest.Height);
            var source = new Rectangle((picture.Width - sourceWidth) * 0.5f, 0f, sourceWidth, -picture.Height);
            Raylib.DrawTexturePro(picture, source, dest, System.Numerics.Vector2.Zero, 0f, RColor.White);
            DrawCount.Shape(dest.Width * dest.Height);
        }
        _ui.Outline(dest, PanelUi.Dim);
    }

    /// <summary>
    /// The panel in the UI dump: its scroll and content height, and each control with the name a test clicks it
    /// by ("Pose/Bearing", "Location/Latitude/+", a repeated name with "#2", "#3"…), its kind, its rectangle in
    /// window pixels, its value and whether it shows whole inside the panel.
    /// </summary>
    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("scroll", _scroll);
        json.WriteNumber("contentHeight", ContentHeight);
        json.WriteNumber("rowHeight", _ui.RowHeight);
        json.WriteStartArray("controls");
        var seen = new Dictionary<string, int>();
        foreach (var c in _ui.Controls)
        {
            string name = ControlName(c);
            int count = seen.TryGetValue(name, out int n) ? n + 1 : 1;
            seen[name] = count;
            if (count > 1) name += "#" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteString("kind", c.Kind.ToString().ToLowerInvariant());
            json.WriteStartArray("rect");
            json.WriteNumberValue(c.Rect.X);
            json.WriteNumberValue(c.Rect.Y);
            json.WriteNumberValue(c.Rect.Width);
            json.WriteNumberValue(c.Rect.Height);
            json.WriteEndArray();
            json.WriteNumber("value", c.Value);
            json.WriteBoolean("shown", c.Rect.Y >= _areaTop && c.Rect.Y + c.Rect.Height <= _areaTop + _areaHeight);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Section, label and part joined with "/": how a control is named outside the panel.</summary>
    public static string ControlName(in PanelControl c) =>
        c.Kind == PanelControlKind.Header ? c.Label : c.Part == null ? c.Section + "/" + c.Label : c.Section + "/" + c.Label + "/" + c.Part;

    public void Dispose() => _preview.Dispose();
}
