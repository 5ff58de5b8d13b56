namespace Orbeline.Engine;

/// <summary>Frame time as the host drives it: real frame time in a window, a fixed step headless.</summary>
public sealed class Time
{
    /// <summary>Longest frame duration the screens see, so a stall does not jump the animations.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the runtime started.</summary>
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public int frameCount { get; private set; }
    public double sceneLoadedAt { get; internal set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float timeSinceLevelLoad => (float)(time - sceneLoadedAt);

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal void Advance(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f) unscaledSeconds = 0f;
        if (unscaledSeconds > MaximumDeltaTime) unscaledSeconds = MaximumDeltaTime;
        unscaledDeltaTime = unscaledSeconds;
        deltaTime = unscaledSeconds * _timeScale;
        unscaledTime += unscaledSeconds;
        time += deltaTime;
        frameCount++;
    }
}
