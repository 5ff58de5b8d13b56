using Orbeline.Engine;

namespace Orbeline.Platform.Location;

/// <summary>
/// A location provider that watches an outside service (a daemon, a D-Bus service) on a background task and
/// publishes what it hears; the frame thread only takes the latest status and fix at <see cref="Tick"/>.
/// Starting reads "initialising"; a watch that ends or fails reads "failed" and is tried again after a pause
/// that doubles up to <see cref="MaxBackOff"/>; stopping reads "stopped" at once, and whatever a stopped watch
/// still hears is dropped. The last fix stays readable through all of it.
/// </summary>
public abstract class WatchingLocationProvider : ILocationProvider
{
    public static readonly TimeSpan MaxBackOff = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private LocationStatus _publishedStatus = LocationStatus.Stopped;
    private LocationFix _publishedFix;
    private long _publishedFixAt; // the clock's timestamp of the last fix taken
    private CancellationTokenSource? _run;
    private int _generation; // a stopped watch may still finish a read: its reports are dropped

    public abstract string Name { get; }
    public LocationStatus Status { get; private set; } = LocationStatus.Stopped;
    public LocationFix LatestFix { get; private set; }

    /// <summary>The clock that ages fixes; the system's by default.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Pause before the first new try; it doubles up to <see cref="MaxBackOff"/>.</summary>
    public TimeSpan InitialBackOff { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>The service as log lines name it ("gpsd at 127.0.0.1:2947").</summary>
    protected abstract string Describe();

    /// <summary>
    /// One watch of the service, until it hangs up (returns true if it said anything) or fails (throws);
    /// what it hears goes to <see cref="Publish"/> with the given generation.
    /// </summary>
    protected abstract Task<bool> WatchAsync(int generation, CancellationToken token);

    /// <summary>Whether an exception is the service being out of reach (one quiet line per outage) rather than a fault.</summary>
    protected abstract bool IsOutage(Exception e);

    /// <summary>Whether the first line of an outage is for the user too (a notice), not only for a verbose run.</summary>
    protected virtual bool SaysOutagesAloud => false;

    /// <summary>The status to report for a published one, given how old the last fix is; as published by default.</summary>
    protected virtual LocationStatus Aged(LocationStatus published, TimeSpan sinceFix) => published;

    public void Start()
    {
        if (_run is not null) return;
        _run = new CancellationTokenSource();
        int generation;
        lock (_gate) generation = ++_generation;
        Publish(generation, LocationStatus.Initialising, null);
        Status = LocationStatus.Initialising;
        CancellationToken token = _run.Token;
        _ = Task.Run(() => RunAsync(generation, token));
    }

    public void Stop()
    {
        if (_run is null) return;
        _run.Cancel();
        _run.Dispose();
        _run = null;
        // The watch ends by itself at its next await; nothing waits for it here.
        lock (_gate)
        {
            _generation++;
            _publishedStatus = LocationStatus.Stopped;
        }
        Status = LocationStatus.Stopped;
    }

    public void Tick(double now)
    {
        (Status, LatestFix) = Snapshot();
    }

    /// <summary>The latest published state, readable from any thread (for tests and diagnostics).</summary>
    public (LocationStatus Status, LocationFix Fix) Snapshot()
    {
        lock (_gate)
        {
            LocationStatus status = _publishedStatus;
            if (status == LocationStatus.Running) status = Aged(status, Clock.GetElapsedTime(_publishedFixAt));
            return (status, _publishedFix);
        }
    }

    /// <summary>Publishes a status, and a fix with it when there is one, unless the watch that heard it has been stopped.</summary>
    protected void Publish(int generation, LocationStatus status, LocationFix? fix)
    {
        lock (_gate)
        {
            if (generation != _generation) return;
            _publishedStatus = status;
            if (fix is { } f)
            {
                _publishedFix = f;
                _publishedFixAt = Clock.GetTimestamp();
            }
        }
    }

    private async Task RunAsync(int generation, CancellationToken token)
    {
        TimeSpan backOff = InitialBackOff;
        bool unreachableLogged = false; // one line per outage, not one per retry
        while (!token.IsCancellationRequested)
        {
            try
            {
                bool gotData = await WatchAsync(generation, token).ConfigureAwait(false);
                unreachableLogged = false;
                if (gotData) backOff = InitialBackOff;
                if (!token.IsCancellationRequested) Log.Debug($"{Describe()} closed the connection");
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (IsOutage(e))
            {
                if (!unreachableLogged)
                {
                    if (SaysOutagesAloud) Log.Notice($"{Describe()} unreachable: {e.Message}; the location reads failed until it answers");
                    else Log.Debug($"{Describe()} unreachable: {e.Message}");
                }
                unreachableLogged = true;
            }
            catch (Exception e)
            {
                // Anything else must not end the loop silently: say so and retry like an outage.
                Log.Error($"{GetType().Name}: {e.GetType().Name}: {e.Message}");
            }
            if (token.IsCancellationRequested) return;
            Publish(generation, LocationStatus.Failed, null);
            try
            {
                await Task.Delay(backOff, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            backOff = TimeSpan.FromTicks(Math.Min(backOff.Ticks * 2, MaxBackOff.Ticks));
        }
    }

    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }
}
