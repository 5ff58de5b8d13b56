/*
 * Keeps one routine's body, owner and current wait between steps; RoutineScheduler fills and reads
 * the wait, and Stop merely clears a flag that the scheduler checks before stepping.
 */
using System.Collections;

namespace Orbeline.Engine;

/// <summary>A running timed routine; stopping it ends it for good.</summary>
public sealed class Routine : IPending
{
    internal enum WaitKind { NextFrame, ScaledUntil, RealUntil, EndOfFrame, Pending, Nested }

    internal readonly IEnumerator body;
    internal readonly Behaviour? owner;
    internal WaitKind wait;
    /// <summary>
    /// Measured on the scaled or the unscaled clock, as wait says; unused by the other kinds.
    /// </summary>
    internal double until;
    internal int yieldedOnFrame;
    internal IPending? pending;

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        this.body = body;
        this.owner = owner;
    }

    public bool isRunning { get; internal set; } = true;

    public bool isDone => !isRunning;

    public void Stop() => isRunning = false;
}
