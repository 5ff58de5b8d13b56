using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>The phone's vibrator, as a screen uses it.</summary>
public interface IVibrator
{
    /// <summary>One short vibration.</summary>
    void Vibrate();
}

/// <summary>The phone's vibrator: the window shakes the phone frame briefly while <see cref="IsShaking"/> holds.</summary>
public sealed class Vibrator
{
    public const double ShakeSeconds = 0.4;

    private double _lastAt = double.NegativeInfinity;

    public int Count { get; private set; }

    public event Action? Vibrated;

    public void Vibrate(double now)
    {
        Count++;
        _lastAt = now;
        Log.Debug("Device vibrates");
        Vibrated?.Invoke();
    }

    public bool IsShaking(double now) => now - _lastAt < ShakeSeconds;
}
