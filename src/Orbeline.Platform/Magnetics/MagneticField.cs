namespace Orbeline.Platform.Magnetics;

/// <summary>The geomagnetic field at a place, in nT, on the local geodetic north, east and down axes.</summary>
public readonly record struct MagneticField(double North, double East, double Down)
{
    public double Horizontal => Math.Sqrt(North * North + East * East);
    public double Total => Math.Sqrt(North * North + East * East + Down * Down);

    /// <summary>Declination in degrees, east of true north positive.</summary>
    public double Declination => Math.Atan2(East, North) * 180.0 / Math.PI;

    /// <summary>Inclination (dip) in degrees, downward positive.</summary>
    public double Inclination => Math.Atan2(Down, Horizontal) * 180.0 / Math.PI;
}
