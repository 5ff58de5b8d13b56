using System.Diagnostics;
using System.Numerics;
using Orbeline.Platform.Fusion;

namespace Orbeline.Platform.Iio;

/// <summary>What the motion sensors and the filter gave at the last sample, as the frame reads it.</summary>
public struct MotionState
{
    /// <summary>The filter's rotation from the device's axes to the earth frame (x east, y magnetic north, z up).</summary>
    public Quaternion Orientation;

    /// <summary>The last readings in the device's axes and the kernel's units: m/s² (reaction to gravity), gauss, degrees.</summary>
    public Vector3 Acceleration, Field;
    public float Heading;
    public bool HasAcceleration, HasField, HasHeading, IsAligned;
    public long Samples;
}

/// <summary>
/// Samples the IIO motion sensors on a thread of its own, at the devices' rate (bounded) or 100 Hz when
/// they say none, runs every sample through the attitude filter, and publishes the result; the frame copies
/// the newest state under a lock and allocates nothing. The first sample is taken at start, so the first
/// frame already has an attitude.
/// </summary>
public sealed class IioSampler : IDisposable
{
    public const double DefaultRate = 100, MinRate = 10, MaxRate = 200;

    private readonly IioSensors _sensors;
    private readonly AttitudeFilter _filter;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _stop = new();
    private MotionState _published;
    private Thread? _thread;
    private long _lastTimestamp;

    public IioSampler(IioSensors sensors, AttitudeFilter filter, double? rate = null)
    {
        _sensors = sensors;
        _filter = filter;
        Rate = Math.Clamp(rate ?? sensors.DeviceRate ?? DefaultRate, MinRate, MaxRate);
    }

    /// <summary>Samples per second.</summary>
    public double Rate { get; }

    /// <summary>Takes the first sample here and now, then samples on a background thread until disposed.</summary>
    public void Start()
    {
        if (_thread != null) return;
        SampleOnce();
        _thread = new Thread(Run) { IsBackground = true, Name = "IIO sensors" };
        _thread.Start();
    }

    /// <summary>The newest state, copied.</summary>
    public void Read(out MotionState state)
    {
        lock (_gate) state = _published;
    }

    /// <summary>One sample: read every sensor, filter, publish. Called by the sampling thread (and once at start).</summary>
    public void SampleOnce()
    {
        var input = new MotionInput();
        if (_sensors.Gyroscope is { } gyroscope) input.HasGyroscope = gyroscope.TryRead(out input.Gyroscope);
        if (_sensors.Accelerometer is { } accelerometer) input.HasAcceleration = accelerometer.TryRead(out input.Acceleration);
        if (_sensors.Magnetometer is { } magnetometer) input.HasField = magnetometer.TryRead(out input.Field);
        if (_sensors.Heading is { } heading) input.HasHeading = heading.TryRead(out input.Heading);

        long now = Stopwatch.GetTimestamp();
        float seconds = _lastTimestamp == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_lastTimestamp, now).TotalSeconds;
        _lastTimestamp = now;
        _filter.Update(input, seconds);

        lock (_gate)
        {
            _published.Orientation = _filter.Orientation;
            _published.IsAligned = _filter.IsAligned;
            _published.Samples++;
            // A sensor that gave nothing this time keeps its last reading.
            if (input.HasAcceleration) (_published.Acceleration, _published.HasAcceleration) = (input.Acceleration, true);
            if (input.HasField) (_published.Field, _published.HasField) = (input.Field, true);
            if (input.HasHeading) (_published.Heading, _published.HasHeading) = (input.Heading, true);
        }
    }

    private void Run()
    {
        var period = TimeSpan.FromSeconds(1.0 / Rate);
        long next = Stopwatch.GetTimestamp();
        try
        {
            while (!_stop.IsSet)
            {
                next += (long)(period.TotalSeconds * Stopwatch.Frequency);
                TimeSpan wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                // Behind by more than a period (the machine stalled): start counting again from now.
                if (wait < -period) next = Stopwatch.GetTimestamp();
                if (wait > TimeSpan.Zero && _stop.Wait(wait)) return;
                SampleOnce();
            }
        }
        catch (Exception e)
        {
            // Nothing may end the thread silently: the attitude would freeze without a word.
            Orbeline.Engine.Log.Error($"IioSampler: {e.GetType().Name}: {e.Message}; the motion sensors are no longer read");
        }
    }

    public void Dispose()
    {
        _stop.Set();
        _thread?.Join(TimeSpan.FromSeconds(1));
        _stop.Dispose();
    }
}
