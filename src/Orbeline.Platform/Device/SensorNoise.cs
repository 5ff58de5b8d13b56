using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>Gaussian noise on the raw sensors, off (zero) by default; seeded so that runs repeat.</summary>
public sealed class SensorNoise
{
    private Random _random;

    public SensorNoise(int seed = 1) => _random = new Random(seed);

    /// <summary>Standard deviation of each accelerometer axis, in g.</summary>
    public float AccelerometerSigma { get; set; }

    /// <summary>Standard deviation of each magnetometer axis, in µT.</summary>
    public float CompassSigma { get; set; }

    public void Reseed(int seed) => _random = new Random(seed);

    public Vector3 Sample(float sigma) =>
        sigma <= 0f ? Vector3.zero : new Vector3(Gaussian() * sigma, Gaussian() * sigma, Gaussian() * sigma);

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble();
        double u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
