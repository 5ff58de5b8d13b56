namespace Orbeline.Desktop.Simulator;

/// <summary>The steppers' arithmetic for the sensors' noise and the magnetometer's hard-iron offset.</summary>
public static class SensorTuning
{
    public const float AccelerometerSigmaStep = 0.01f, AccelerometerSigmaMax = 0.2f;
    public const float CompassSigmaStep = 0.5f, CompassSigmaMax = 10f;

    /// <summary>A magnet near the sensor can bias it by a few hundred µT; the steps are coarse enough to get there.</summary>
    public const float HardIronStep = 5f, HardIronMax = 200f;

    /// <summary>The accelerometer's noise one step up or down, in g; 0 is off.</summary>
    public static float StepAccelerometerSigma(float sigma, int direction) =>
        Step(sigma, direction, AccelerometerSigmaStep, 0f, AccelerometerSigmaMax);

    /// <summary>The magnetometer's noise one step up or down, in µT; 0 is off.</summary>
    public static float StepCompassSigma(float sigma, int direction) =>
        Step(sigma, direction, CompassSigmaStep, 0f, CompassSigmaMax);

    /// <summary>One axis of the hard-iron offset one step up or down, in µT.</summary>
    public static float StepHardIron(float value, int direction) =>
        Step(value, direction, HardIronStep, -HardIronMax, HardIronMax);

    /// <summary>Moves to the next multiple of the step, so a value set elsewhere falls back onto the steppers' grid.</summary>
    private static float Step(float value, int direction, float step, float min, float max)
    {
        float steps = value / step;
        float next = direction > 0 ? MathF.Floor(steps + 1e-3f) + 1f : MathF.Ceiling(steps - 1e-3f) - 1f;
        return Math.Clamp(MathF.Round(next) * step, min, max);
    }
}
