using Orbeline.Platform.Location.Tracks;

namespace Orbeline.Platform.Location;

/// <summary>
/// A fix set by hand, or following a recorded track while one plays. After Start the status is initialising until the first-fix delay has passed and a fix
/// exists; then the accuracy may start coarse and halve every step until it reaches the set values.
/// Without a fix of its own the phone stands where <see cref="StandIn"/> says, the site the user gave the
/// app, as a real phone stands where its dish is: its service reports that place.
/// </summary>
public sealed class SimulatedLocationProvider : ILocationProvider
{
    private LocationFix? _target;
    private bool _startPending;
    private double _startedAt, _fixSince, _now;
    private bool _fixShown;

    public string Name => "simulated";
    public LocationStatus Status { get; private set; } = LocationStatus.Stopped;
    public LocationFix LatestFix { get; private set; }

    /// <summary>Seconds from Start to the first fix.</summary>
    public double FirstFixDelay { get; set; }

    /// <summary>How many times the accuracy halves before reaching the set values (0: exact at once).</summary>
    public int ImprovementSteps { get; set; }

    public double ImprovementStepSeconds { get; set; } = 1.0;

    /// <summary>The fix of its own (set by hand, or the track's), null when it has none.</summary>
    public LocationFix? Target => _target;

    /// <summary>Where the phone stands while it has no fix of its own, or null for nowhere known.</summary>
    public Func<LocationFix?>? StandIn { get; set; }

    /// <summary>Where the phone is: its own fix, else its stand-in's place; null when neither is known.</summary>
    public LocationFix? Whereabouts => _target ?? StandIn?.Invoke();

    /// <summary>Which of the two <see cref="Whereabouts"/> is.</summary>
    public Whereabouts Follows => _target is not null ? Location.Whereabouts.OwnFix
        : StandIn?.Invoke() is not null ? Location.Whereabouts.StandIn : Location.Whereabouts.Unknown;

    /// <summary>The recorded track the fix follows, while one plays.</summary>
    public TrackPlayer? Track { get; private set; }

    /// <summary>The fix follows <paramref name="track"/> from the next tick on, until another fix or track is set.</summary>
    public TrackPlayer PlayTrack(RecordedTrack track, double speed = 1)
    {
        Track = new TrackPlayer(track, speed);
        _target = track.FixAt(0);
        return Track;
    }

    /// <summary>Stops the track; the fix stays where the track left it.</summary>
    public void StopTrack() => Track = null;

    /// <summary>Sets the phone's position (and stops a track); a running provider reports it from the next tick on.</summary>
    public void SetFix(LocationFix fix)
    {
        Track = null;
        _target = fix;
        if (_fixShown) _fixSince = _now;
    }

    public void ClearFix()
    {
        Track = null;
        _target = null;
        LatestFix = LocationFix.None;
        _fixShown = false;
        if (Status == LocationStatus.Running) Status = LocationStatus.Initialising;
    }

    public void Start()
    {
        if (Status is LocationStatus.Initialising or LocationStatus.Running) return;
        Status = LocationStatus.Initialising;
        _startPending = true;
    }

    public void Stop()
    {
        Status = LocationStatus.Stopped;
        _startPending = false;
        _fixShown = false;
    }

    public void Tick(double now)
    {
        _now = now;
        // A moving phone moves whether its location service runs or not.
        if (Track is { } track) _target = track.Advance(now);
        if (_startPending)
        {
            _startedAt = now;
            _startPending = false;
        }
        LocationFix? here = Whereabouts;
        if (Status == LocationStatus.Initialising && here is not null && now - _startedAt >= FirstFixDelay)
        {
            Status = LocationStatus.Running;
            _fixShown = true;
            _fixSince = now;
        }
        if (Status == LocationStatus.Running && here is { } target && _fixShown)
            LatestFix = WithAccuracyAt(target, now - _fixSince);
    }

    private LocationFix WithAccuracyAt(LocationFix target, double sinceFix)
    {
        int done = ImprovementStepSeconds > 0 ? (int)Math.Floor(sinceFix / ImprovementStepSeconds) : ImprovementSteps;
        int left = Math.Max(0, ImprovementSteps - done);
        float factor = MathF.Pow(2f, left);
        return target with
        {
            HorizontalAccuracy = target.HorizontalAccuracy * factor,
            VerticalAccuracy = target.VerticalAccuracy * factor,
        };
    }

    public void Dispose() { }
}

/// <summary>What the simulated phone's place comes from.</summary>
public enum Whereabouts
{
    /// <summary>Neither a fix nor a site: the phone is nowhere known.</summary>
    Unknown,

    /// <summary>A fix of its own: set by hand, by the command line, a scenario, or a track.</summary>
    OwnFix,

    /// <summary>The site the user gave the app.</summary>
    StandIn,
}

public static class WhereaboutsText
{
    /// <summary>"fix", "site" or "nowhere", as the dump writes it.</summary>
    public static string ToText(this Whereabouts whereabouts) => whereabouts switch
    {
        Whereabouts.OwnFix => "fix",
        Whereabouts.StandIn => "site",
        _ => "nowhere",
    };
}
