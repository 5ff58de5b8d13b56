namespace Orbeline.Platform.Magnetics;

public static class MagneticBearing
{
    /// <summary>
    /// The bearing a magnetic compass reads for a true one: the true bearing less the declination (east
    /// positive), in [0, 360).
    /// </summary>
    public static double From(double trueBearing, double declination) =>
        ((trueBearing - declination) % 360.0 + 360.0) % 360.0;
}
