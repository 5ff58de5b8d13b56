using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Fusion;
using Orbeline.Platform.Iio;
using Orbeline.Platform.Location;
using Orbeline.Platform.Magnetics;

namespace Orbeline.Platform.Device;

/// <summary>
/// The machine's own body: its IIO motion sensors fused into the attitude the screens read (the same
/// gyroscope, compass and accelerometer as the simulated phone's), its location service, and its place for
/// the magnetic model, which ties the compass to true north. A sensor the machine lacks reads as a phone
/// without it reads; each one missing is said in one line at start. Readings change only in <see cref="Tick"/>.
/// </summary>
public sealed class RealDevice : IPhoneBody
{
    private readonly IioSensors _sensors;
    private readonly IioSampler _sampler;
    private readonly MagneticModel _magnetics;
    private readonly Func<DateTime> _calendar;
    private (double lat, double lon, int day) _fieldKey = (double.NaN, double.NaN, -1);
    private MagneticField _field;
    private bool _gyroscopeEnabled, _compassEnabled;

    public RealDevice(IioSensors sensors, MagneticModel magnetics, LocationService location, float gain = AttitudeFilter.DefaultGain,
        Func<DateTime>? calendar = null)
    {
        _sensors = sensors;
        _magnetics = magnetics;
        _calendar = calendar ?? (() => DateTime.UtcNow);
        Location = location;
        SayMissing();
        _sampler = new IioSampler(sensors, new AttitudeFilter(gain));
        if (HasAnySensor) _sampler.Start();
        Log.Debug(FormattableString.Invariant($"Real device: IIO sensors under {sensors.Root}, sampled at {_sampler.Rate:0} Hz, filter gain {gain:0.###}"));
        Refresh(0.0);
    }

    public LocationService Location { get; }
    public Vibrator Vibrator { get; } = new();
    public AppFacts Facts { get; } = new();
    public IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();

    /// <summary>The real surroundings are not known to the program: nothing stands in the line of sight as far as it can tell.</summary>
    public Surroundings Surroundings { get; } = EmptySurroundings();

    public double Now { get; private set; }

    public bool GyroscopePresent => _sensors.Gyroscope != null;
    public bool CompassPresent => _sensors.Magnetometer != null || _sensors.Heading != null;
    public bool AccelerometerPresent => _sensors.Accelerometer != null;

    /// <summary>Whether the machine has a camera the app can play (set by whoever opened the cameras).</summary>
    public bool CameraPresent { get; set; }

    private bool HasAnySensor => GyroscopePresent || CompassPresent || AccelerometerPresent;

    public bool GyroscopeEnabled { get => _gyroscopeEnabled && GyroscopePresent; set => _gyroscopeEnabled = value; }
    public bool CompassEnabled
    {
        get => _compassEnabled && CompassPresent;
        set
        {
            if (!value) CompassHasReading = false;
            _compassEnabled = value;
        }
    }

    public bool CompassHasReading { get; private set; }

    /// <summary>Where the device is, for the magnetic model: the last fix, else the site it was given.</summary>
    public double SiteLatitude { get; private set; }
    public double SiteLongitude { get; private set; }

    public void SetSite(double latitude, double longitude)
    {
        SiteLatitude = latitude;
        SiteLongitude = longitude;
    }

    // ---- readings (as of the last tick) ----

    /// <summary>The fused pose in the world, tied to true north.</summary>
    public Quaternion PoseRotation { get; private set; } = Quaternion.identity;
    public DevicePose Pose { get; private set; }
    public SensorReadings Measured { get; private set; }
    public float Declination => (float)_field.Declination;

    public Vector3 Gravity { get; private set; }
    public Vector3 UserAcceleration { get; private set; }
    public Vector3 Acceleration { get; private set; }
    public Quaternion Attitude { get; private set; } = Quaternion.identity;
    public float MagneticHeading { get; private set; }
    public float TrueHeading { get; private set; }
    public Vector3 RawVector { get; private set; }

    public DeviceOrientation Orientation { get; private set; }

    public void Vibrate() => Vibrator.Vibrate(Now);

    /// <summary>
    /// Where the device stands for the magnetic model while the location service has no fix of its own (the
    /// site the user typed), or null.
    /// </summary>
    public Func<LocationFix?>? StandIn { get; set; }

    /// <summary>Advances to the frame's time: location, then the newest fused sample.</summary>
    public void Tick(double now)
    {
        Location.Tick(now);
        LocationFix fix = Location.LatestFix;
        if (fix.HasPosition) SetSite(fix.Latitude, fix.Longitude);
        else if (StandIn?.Invoke() is { } site) SetSite(site.Latitude, site.Longitude);
        Refresh(now);
    }

    private void Refresh(double now)
    {
        Now = now;
        UpdateField();
        _sampler.Read(out MotionState state);
        if (state.IsAligned)
        {
            PoseRotation = FusedPose.ToWorld(state.Orientation, Declination);
            Pose = FusedPose.ToDevicePose(PoseRotation);
        }
        Quaternion pose = PoseRotation;
        if (state.IsAligned) Orientation = FusedPose.OrientationFrom(DeviceFrame.FromWorld(pose, Vector3.down), Orientation);
        bool hasGyro = GyroscopePresent && state.IsAligned;
        Vector3 gravity = hasGyro ? DeviceFrame.FromWorld(pose, Vector3.down) : Vector3.zero;
        // The accelerometer measures the reaction to gravity; the app's acceleration is gravity's direction, in g.
        Vector3 acceleration = AccelerometerPresent && state.HasAcceleration
            ? new Vector3(-state.Acceleration.X, -state.Acceleration.Y, -state.Acceleration.Z) / AttitudeFilter.StandardGravity
            : Vector3.zero;
        Vector3 user = hasGyro && AccelerometerPresent && state.HasAcceleration ? acceleration - gravity : Vector3.zero;
        Measured = new SensorReadings(gravity, user, acceleration,
            hasGyro ? SkyAttitude.AttitudeFromPose(pose) : Quaternion.identity,
            CompassPresent && state.IsAligned ? ReadCompass(pose, state) : CompassReading.Off);

        bool gyro = GyroscopeEnabled;
        Gravity = gyro ? Measured.Gravity : Vector3.zero;
        UserAcceleration = gyro ? Measured.UserAcceleration : Vector3.zero;
        Attitude = gyro ? Measured.Attitude : Quaternion.identity;
        Acceleration = Measured.Acceleration;
        CompassReading compass = CompassEnabled ? Measured.Compass : CompassReading.Off;
        CompassHasReading = CompassEnabled && (state.HasField || state.HasHeading);
        MagneticHeading = compass.MagneticHeading;
        TrueHeading = compass.TrueHeading;
        RawVector = compass.RawVector;
    }

    /// <summary>
    /// The headings of the fused pose (true from the pose, magnetic by the declination) and the field in µT:
    /// as measured, or, from a compass that gives only a heading, the model's field at the site seen in the pose.
    /// </summary>
    private CompassReading ReadCompass(Quaternion pose, in MotionState state)
    {
        float trueHeading = CompassModel.GeometricHeading(pose);
        float magnetic = DevicePose.Wrap360(trueHeading - Declination);
        Vector3 raw = state.HasField
            ? new Vector3(state.Field.X, state.Field.Y, state.Field.Z) * GaussToMicrotesla
            : DeviceFrame.FromWorld(pose, CompassModel.WorldField(_field));
        return new CompassReading(magnetic, trueHeading, raw);
    }

    private const float GaussToMicrotesla = 100f;

    private void UpdateField()
    {
        DateTime date = _calendar();
        int day = date.Year * 400 + date.DayOfYear;
        if (_fieldKey == (SiteLatitude, SiteLongitude, day)) return;
        _fieldKey = (SiteLatitude, SiteLongitude, day);
        _field = _magnetics.FieldAt(SiteLatitude, SiteLongitude, 0.0, DecimalYear.From(date));
    }

    /// <summary>One line for each motion sensor the machine does not offer: the app then goes on as on a phone without it.</summary>
    private void SayMissing()
    {
        string root = LogText.Outside(_sensors.Root, 4096);
        if (!AccelerometerPresent) Log.Notice($"Real device: no accelerometer among the IIO devices under {root}; the app goes on without one");
        if (!GyroscopePresent) Log.Notice($"Real device: no gyroscope among the IIO devices under {root}; the app goes on without one");
        if (!CompassPresent) Log.Notice($"Real device: no magnetometer or compass among the IIO devices under {root}; the app goes on without a compass");
    }

    private static Surroundings EmptySurroundings()
    {
        var surroundings = new Surroundings();
        surroundings.Clear();
        return surroundings;
    }

    // ---- the platform's interfaces ----

    bool IGyroscope.IsPresent => GyroscopePresent;
    bool IGyroscope.Enabled { get => GyroscopeEnabled; set => GyroscopeEnabled = value; }
    bool ICompass.IsPresent => CompassPresent;
    bool ICompass.Enabled { get => CompassEnabled; set => CompassEnabled = value; }
    bool ICompass.HasReading => CompassHasReading;
    bool IAccelerometer.IsPresent => AccelerometerPresent;

    /// <summary>
    /// A scenario may switch location off and on, as the user can on a real device; the pose, the fix and the
    /// sensors are the machine's own.
    /// </summary>
    string? IDeviceSimulator.Apply(string command)
    {
        string[] w = command.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 3 && w[0] == "location" && w[1] == "enabled" && w[2] is "on" or "off")
        {
            Location.IsEnabledByUser = w[2] == "on";
            return null;
        }
        string first = w.Length > 0 ? w[0] : "";
        return $"{first}: the real device reads its own sensors and place (only \"location enabled on|off\" applies to it)";
    }

    void IDeviceSimulator.WriteDump(Utf8JsonWriter json) => DeviceDump.Write(json, new DeviceDumpFields(
        Pose, Measured, Declination, Orientation, Location, Vibrator.Count, Surroundings,
        new SensorPresence(GyroscopePresent, GyroscopeEnabled, CompassPresent, CompassEnabled, AccelerometerPresent, CameraPresent))
    {
        Body = "real",
    });

    public void Dispose()
    {
        _sampler.Dispose();
        _sensors.Dispose();
        Location.Dispose();
    }
}
