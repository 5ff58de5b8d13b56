using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>
/// The phone's gyroscope, as the app reads it. Until the app enables it (or on a phone without one) the
/// readings are zero and the attitude is the identity.
/// </summary>
public interface IGyroscope
{
    /// <summary>Whether the phone has a gyroscope at all.</summary>
    bool IsPresent { get; }

    /// <summary>Switched on by the app; reads false on a phone without the sensor.</summary>
    bool Enabled { get; set; }

    /// <summary>The phone's attitude in the sensor's reference frame.</summary>
    Quaternion Attitude { get; }

    /// <summary>Gravity in the device frame, in g (portrait upright reads (0, −1, 0)).</summary>
    Vector3 Gravity { get; }

    /// <summary>The acceleration the user gives the phone, gravity removed, device frame, in g.</summary>
    Vector3 UserAcceleration { get; }
}

/// <summary>The phone's compass. Until the app enables it (or on a phone without one) every reading is zero.</summary>
public interface ICompass
{
    /// <summary>Whether the phone has a compass at all.</summary>
    bool IsPresent { get; }

    /// <summary>Switched on by the app; reads false on a phone without the sensor.</summary>
    bool Enabled { get; set; }

    /// <summary>
    /// Whether the switched-on compass has delivered a reading since it was switched on. A heading of 0 is a
    /// reading like any other (the phone points north); before the first reading every value is 0 too.
    /// </summary>
    bool HasReading { get; }

    /// <summary>The magnetic field in the device frame, in µT.</summary>
    Vector3 RawVector { get; }

    /// <summary>Degrees clockwise from magnetic north, in [0, 360).</summary>
    float MagneticHeading { get; }

    /// <summary>Degrees clockwise from true north, in [0, 360).</summary>
    float TrueHeading { get; }
}

/// <summary>The phone's accelerometer: always on where the phone has one, zero where it has none.</summary>
public interface IAccelerometer
{
    bool IsPresent { get; }

    /// <summary>Gravity plus the user's acceleration, device frame, in g.</summary>
    Vector3 Acceleration { get; }
}

/// <summary>How the phone is held, as the platform reports it to the screens.</summary>
public interface IDeviceOrientation
{
    DeviceOrientation Orientation { get; }
}
