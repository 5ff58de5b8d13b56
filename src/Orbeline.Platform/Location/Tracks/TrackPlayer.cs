namespace Orbeline.Platform.Location.Tracks;

/// <summary>
/// Plays a recorded track against the frame clock: its position moves on by the time passed times the
/// speed, looping at the track's end, so that a change of speed or a pause never makes the fix jump.
/// </summary>
public sealed class TrackPlayer
{
    /// <summary>The fastest a track plays, in times its recorded pace.</summary>
    public const double MaxSpeed = 1000;

    private double _speed = 1;
    private double? _lastTick;

    public TrackPlayer(RecordedTrack track, double speed = 1)
    {
        Track = track;
        Speed = speed;
    }

    public RecordedTrack Track { get; }

    /// <summary>Times the recorded pace, above 0 and at most <see cref="MaxSpeed"/>.</summary>
    public double Speed
    {
        get => _speed;
        set => _speed = double.IsFinite(value) ? Math.Clamp(value, 1e-3, MaxSpeed) : 1;
    }

    public bool Paused { get; set; }

    /// <summary>Seconds into the track, from 0 up to its duration.</summary>
    public double Position { get; private set; }

    /// <summary>How many times the track has started again from its first point.</summary>
    public int Laps { get; private set; }

    /// <summary>Moves the play on to the clock's time and gives the fix there.</summary>
    public LocationFix Advance(double now)
    {
        double passed = _lastTick is double last ? Math.Max(0, now - last) : 0;
        _lastTick = now;
        if (!Paused && Track.Duration > 0)
        {
            double next = Position + passed * Speed;
            if (next >= Track.Duration)
            {
                Laps += (int)Math.Min(int.MaxValue - Laps, Math.Floor(next / Track.Duration));
                next %= Track.Duration;
            }
            Position = next;
        }
        return Track.FixAt(Position);
    }

    /// <summary>Back to the track's first point.</summary>
    public void Restart() => Position = 0;
}
