using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Location;
using Orbeline.Platform.Magnetics;

namespace Orbeline.Platform.Device;

/// <summary>
/// The phone's body: one pose from which every sensor reading comes, the sensors' presence and enable
/// switches, and the location service. Readings change only in <see cref="Tick"/>, once a frame, with the
/// time given by the caller; the calendar (for the magnetic model's secular change) is a separate clock.
/// </summary>
public sealed class VirtualDevice : IPhoneBody
{
    private readonly MagneticModel _magnetics;
    private readonly Func<DateTime> _calendar;
    private readonly MotionTracker _motion = new();
    private DevicePose _pose = DevicePose.Upright;
    private bool _gyroscopeEnabled, _compassEnabled;
    private (double lat, double lon, double height, int day) _fieldKey = (double.NaN, double.NaN, double.NaN, -1);
    private bool _validityTold;

    public VirtualDevice(MagneticModel magnetics, LocationService location, Func<DateTime>? calendar = null)
    {
        _magnetics = magnetics;
        Location = location;
        _calendar = calendar ?? (() => DateTime.UtcNow);
        Refresh(0.0, moved: false);
    }

    /// <summary>A device with the shipped magnetic model and a simulated location provider.</summary>
    public static VirtualDevice CreateDefault(Func<DateTime>? calendar = null) =>
        new(MagneticModel.LoadDefault(), new LocationService(new SimulatedLocationProvider()), calendar);

    public LocationService Location { get; }

    /// <summary>The simulated provider, when that is the one in use.</summary>
    public SimulatedLocationProvider? SimulatedLocation => Location.Provider as SimulatedLocationProvider;

    public SensorNoise Noise { get; } = new();

    /// <summary>
    /// A fixed magnetometer bias in the device frame, µT, as from a magnet near the sensor. A new one is not
    /// known to the compass: it learns it again as the phone is turned (<see cref="SelfCalibration"/>).
    /// </summary>
    public Vector3 HardIronOffset
    {
        get => _hardIron;
        set
        {
            if (value == _hardIron) return;
            _hardIron = value;
            SelfCalibration.Reset();
        }
    }

    private Vector3 _hardIron;

    /// <summary>What the magnetometer has learned of the bias by being turned; the compass reports the field without it.</summary>
    public CompassSelfCalibration SelfCalibration { get; } = new();

    /// <summary>The reference attitude of the compass calibration: upright in portrait, the screen tipped up so that gravity's z reads −0.45.</summary>
    public static readonly float CalibrationReferenceElevation = -MathF.Asin(0.45f) * (180f / MathF.PI);

    private double _turnStart = double.NaN, _turnSeconds;
    private float _turnFrom;

    /// <summary>A full turn of the screen about its normal is being played.</summary>
    public bool IsTurning => !double.IsNaN(_turnStart);

    /// <summary>How long the full turn being played (or the last one) lasts, in seconds.</summary>
    public double TurnSeconds => _turnSeconds;

    /// <summary>
    /// Turns the phone one full turn about its screen's normal (counter-clockwise as the user sees it, the
    /// calibration's turn) over <paramref name="seconds"/>, from its pose now; the bearing and elevation stay
    /// free to change meanwhile.
    /// </summary>
    public void PlayFullTurn(double seconds)
    {
        _turnStart = Now;
        _turnSeconds = Math.Max(0.1, seconds);
        _turnFrom = _pose.Rotation;
    }

    public void StopTurn() => _turnStart = double.NaN;

    /// <summary>Puts the phone down in the calibration's reference attitude, facing where it faces.</summary>
    public void PresetCalibrationReference() => PlacePose(_pose.Bearing, CalibrationReferenceElevation, 0f);

    public double Now { get; private set; }

    public Vibrator Vibrator { get; } = new();

    /// <summary>The buildings and trees around the phone, which the virtual camera draws and a line of sight may meet.</summary>
    public Surroundings Surroundings { get; } = new();
    public AppFacts Facts { get; } = new();

    /// <summary>The desktop's opener by default; a headless run puts a <see cref="LoggingUrlOpener"/> here.</summary>
    public IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();

    public void Vibrate() => Vibrator.Vibrate(Now);

    public void OpenUrl(string url) => UrlOpener.Open(url);

    // ---- pose ----

    public DevicePose Pose => _pose;
    public float Bearing { get => _pose.Bearing; set => SetPose(_pose with { Bearing = value }); }
    public float Elevation { get => _pose.Elevation; set => SetPose(_pose with { Elevation = value }); }
    public float ScreenRotation { get => _pose.Rotation; set => SetPose(_pose with { Rotation = value }); }

    /// <summary>The pose as a rotation from the phone's axes to the world (the true pose, for the camera scene).</summary>
    public Quaternion PoseRotation { get; private set; } = Quaternion.identity;

    /// <summary>The hand turns the phone to this pose: the change between ticks reads as user acceleration.</summary>
    public void SetPose(DevicePose pose)
    {
        _pose = pose.Normalised();
        PoseRotation = _pose.Rotation3D;
    }

    public void SetPose(float bearing, float elevation, float rotation) => SetPose(new DevicePose(bearing, elevation, rotation));

    /// <summary>
    /// The phone is put down in this pose rather than swung into it (a scenario's pose, a preset): a jump of
    /// tens of degrees within one frame would otherwise read as a blow of hundreds of g.
    /// </summary>
    public void PlacePose(DevicePose pose)
    {
        SetPose(pose);
        _motion.Reset();
    }

    public void PlacePose(float bearing, float elevation, float rotation) => PlacePose(new DevicePose(bearing, elevation, rotation));

    public void PresetUpright() => PlacePose(DevicePose.Upright);
    public void PresetFlatFaceUpTopNorth() => PlacePose(DevicePose.FlatFaceUpTopNorth);

    /// <summary>
    /// Where the phone is: its location's fix whenever there is one; without a simulated fix of its own,
    /// the site the app was given (<see cref="SimulatedLocationProvider.StandIn"/>).
    /// </summary>
    public double SiteLatitude { get; private set; }
    public double SiteLongitude { get; private set; }
    public double SiteHeightKm { get; set; }

    public void SetSite(double latitude, double longitude)
    {
        SiteLatitude = latitude;
        SiteLongitude = longitude;
    }

    // ---- switches ----

    public bool GyroscopePresent { get; set; } = true;
    public bool CompassPresent { get; set; } = true;
    public bool AccelerometerPresent { get; set; } = true;
    public bool CameraPresent { get; set; } = true;

    /// <summary>Enabled by the app; reads false on a phone without the sensor.</summary>
    public bool GyroscopeEnabled { get => _gyroscopeEnabled && GyroscopePresent; set => _gyroscopeEnabled = value; }
    public bool CompassEnabled
    {
        get => _compassEnabled && CompassPresent;
        set
        {
            // A compass switched on again delivers its first reading at the next tick, as a phone's does.
            if (!value) CompassHasReading = false;
            _compassEnabled = value;
        }
    }

    /// <summary>The compass delivered a reading at the last tick (it was present and switched on).</summary>
    public bool CompassHasReading { get; private set; }

    // ---- readings (as of the last tick) ----

    /// <summary>
    /// What the phone's sensors measure, switched on by the app or not (a sensor the phone lacks measures
    /// nothing); the properties below are what the app reads.
    /// </summary>
    public SensorReadings Measured { get; private set; }

    public Vector3 Gravity { get; private set; }
    public Vector3 UserAcceleration { get; private set; }
    public Vector3 Acceleration { get; private set; }
    public Quaternion Attitude { get; private set; } = Quaternion.identity;

    /// <summary>The sky view's orientation Q built from the attitude.</summary>
    public Quaternion SkyOrientation => SkyAttitude.OrientationFromAttitude(Attitude);
    public Vector3 AttitudeEuler => SkyOrientation.eulerAngles;

    public float MagneticHeading { get; private set; }
    public float TrueHeading { get; private set; }
    public Vector3 RawVector { get; private set; }
    public MagneticField Field { get; private set; }
    public float Declination => (float)Field.Declination;

    public DeviceOrientation Orientation => DeviceOrientationRules.FromScreenRotation(_pose.Rotation);

    /// <summary>Advances the device to the given time: location, motion, then every sensor from the pose.</summary>
    public void Tick(double now)
    {
        Location.Tick(now);
        // The simulated phone is where its own fix puts it, else at the site the app was given, whether its
        // location service runs or not; a receiver's phone is where its latest fix says.
        if (SimulatedLocation?.Whereabouts is { } here) SetSite(here.Latitude, here.Longitude);
        else if (Location.LatestFix is { HasPosition: true } fix) SetSite(fix.Latitude, fix.Longitude);
        if (IsTurning) AdvanceTurn(now);
        Refresh(now, moved: true);
    }

    private void AdvanceTurn(double now)
    {
        double t = (now - _turnStart) / _turnSeconds;
        if (t >= 1.0)
        {
            StopTurn();
            t = 1.0;
        }
        SetPose(_pose with { Rotation = _turnFrom + (float)(360.0 * t) });
    }

    private void Refresh(double now, bool moved)
    {
        Now = now;
        Quaternion pose = PoseRotation;
        if (moved) _motion.Update(pose, now);

        Vector3 gravity = DeviceFrame.FromWorld(pose, Vector3.down);
        Vector3 user = DeviceFrame.FromWorld(pose, _motion.WorldAcceleration);
        UpdateField();
        // Noise is drawn whatever the switches, so that flipping one does not change the others' samples.
        Vector3 accelerometerNoise = Noise.Sample(Noise.AccelerometerSigma);
        Vector3 compassNoise = Noise.Sample(Noise.CompassSigma);
        bool hasGyro = GyroscopePresent;
        Measured = new SensorReadings(
            hasGyro ? gravity : Vector3.zero,
            hasGyro ? user : Vector3.zero,
            AccelerometerPresent ? gravity + user + accelerometerNoise : Vector3.zero,
            hasGyro ? SkyAttitude.AttitudeFromPose(pose) : Quaternion.identity,
            CompassPresent ? CompassModel.Read(pose, Field, HardIronOffset - SelfCalibration.Bias, compassNoise) : CompassReading.Off);
        // The magnetometer learns from what it measures, the bias it already knows put back.
        if (CompassPresent && moved) SelfCalibration.Observe(_pose, Measured.Compass.RawVector + SelfCalibration.Bias);

        // The app reads what a phone with these sensors switched on or off would give it.
        bool gyro = GyroscopeEnabled;
        Gravity = gyro ? Measured.Gravity : Vector3.zero;
        UserAcceleration = gyro ? Measured.UserAcceleration : Vector3.zero;
        Attitude = gyro ? Measured.Attitude : Quaternion.identity;
        Acceleration = Measured.Acceleration;
        CompassReading compass = CompassEnabled ? Measured.Compass : CompassReading.Off;
        CompassHasReading = CompassEnabled && moved;
        MagneticHeading = compass.MagneticHeading;
        TrueHeading = compass.TrueHeading;
        RawVector = compass.RawVector;
    }

    private void UpdateField()
    {
        DateTime date = _calendar();
        int day = date.Year * 400 + date.DayOfYear;
        if (_fieldKey == (SiteLatitude, SiteLongitude, SiteHeightKm, day)) return;
        _fieldKey = (SiteLatitude, SiteLongitude, SiteHeightKm, day);
        double year = DecimalYear.From(date);
        Field = _magnetics.FieldAt(SiteLatitude, SiteLongitude, SiteHeightKm, year);
        // The field is still given outside the model's dates, only less true: said once a run.
        if (!_validityTold && !_magnetics.HoldsAt(year))
        {
            _validityTold = true;
            Log.Error("VirtualDevice: " + _magnetics.ValidityWarning(date));
        }
    }

    // ---- the platform's interfaces, as the app and the scenarios see the device ----

    bool IGyroscope.IsPresent => GyroscopePresent;
    bool IGyroscope.Enabled { get => GyroscopeEnabled; set => GyroscopeEnabled = value; }
    bool ICompass.IsPresent => CompassPresent;
    bool ICompass.Enabled { get => CompassEnabled; set => CompassEnabled = value; }
    bool ICompass.HasReading => CompassHasReading;
    bool IAccelerometer.IsPresent => AccelerometerPresent;

    private DeviceCommands? _commands;

    string? IDeviceSimulator.Apply(string command) => (_commands ??= new DeviceCommands(this)).Apply(command);

    void IDeviceSimulator.WriteDump(Utf8JsonWriter json) => DeviceDump.Write(json, this);

    public void Dispose() => Location.Dispose();
}
