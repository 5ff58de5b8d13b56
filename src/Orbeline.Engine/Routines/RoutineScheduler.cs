/*
 * Drives enumerator bodies through Step, which advances a body once and translates what it yielded
 * into a wait on its Routine. Start performs the first step, and the two resume methods share
 * ResumeWhere to step the routines that are due in their phase. Stopping only clears isRunning;
 * the entry leaves the list at the end of the next resume pass, so count can include finished
 * routines.
 */
using System.Collections;

namespace Orbeline.Engine;

/// <summary>
/// Runs timed routines. A routine's first step runs inside the call that starts it; later steps run in the
/// routine phase of a later frame once their wait is over (or at the end of the frame for an end-of-frame wait).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Time _time;
    private readonly List<Routine> _running = new(32);
    private Routine[] _snapshot = new Routine[32];

    public RoutineScheduler(Time time) { _time = time; }

    public int count => _running.Count;

    public Routine Start(IEnumerator body, Behaviour? owner)
    {
        var routine = new Routine(body, owner);
        // Added before its first step, so a stop call made from inside that step can find it. The
        // returned routine may already be finished.
        _running.Add(routine);
        Step(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].owner == owner) _running[i].isRunning = false;
    }

    public void StopAllOf(GameObject go)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var owner = _running[i].owner;
            // Routines without an owner belong to no object and keep running.
            if (owner != null && IsInside(owner.gameObject, go)) _running[i].isRunning = false;
        }
    }

    private static bool IsInside(GameObject candidate, GameObject root)
    {
        for (Transform? t = candidate.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    /// <summary>The routine phase of a frame: every routine whose wait is over takes its next step.</summary>
    public void Resume() => ResumeWhere(endOfFrame: false);

    /// <summary>After the frame was drawn: routines waiting for the end of the frame go on.</summary>
    public void ResumeEndOfFrame() => ResumeWhere(endOfFrame: true);

    private void ResumeWhere(bool endOfFrame)
    {
        int n = _running.Count;
        if (_snapshot.Length < n) _snapshot = new Routine[Math.Max(n, _snapshot.Length * 2)];
        // Steps may start routines and so change _running. The copy keeps this pass fixed, and
        // newcomers wait for a later one.
        _running.CopyTo(_snapshot);
        int frame = _time.frameCount;
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            // Clears the slot so the reused array does not keep finished routines alive.
            _snapshot[i] = null!;
            if (!r.isRunning) continue;
            if (endOfFrame != (r.wait == Routine.WaitKind.EndOfFrame)) continue;
            // Prevents a second step in the frame of the last yield. End-of-frame waits are
            // exempt, since they resume in the very frame they were yielded.
            if (!endOfFrame && r.yieldedOnFrame >= frame) continue;
            if (!IsWaitOver(r)) continue;
            Step(r);
        }
        _running.RemoveAll(static r => !r.isRunning);
    }

    /// <summary>
    /// The small allowance absorbs rounding in the summed times, so a wait does not slip by a
    /// frame. A nested routine sits after its parent in the list, so when its own step ends it, the
    /// parent goes on in a later pass.
    /// </summary>
    private bool IsWaitOver(Routine r) => r.wait switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.EndOfFrame => true,
        Routine.WaitKind.ScaledUntil => _time.time >= r.until - 1e-9,
        Routine.WaitKind.RealUntil => _time.unscaledTime >= r.until - 1e-9,
        Routine.WaitKind.Pending or Routine.WaitKind.Nested => r.pending == null || r.pending.isDone,
        _ => true,
    };

    private void Step(Routine r)
    {
        // A hidden or destroyed owner ends the routine for good rather than pausing it. This check
        // looks at the object's active state, not at the behaviour's enabled flag.
        if (r.owner != null && (r.owner.destroyed || !r.owner.gameObject.activeInHierarchy))
        {
            r.isRunning = false;
            return;
        }
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            // The failure ends this routine only; the others in the pass still get their step.
            Log.Error("Routine " + (r.owner?.GetType().Name ?? "") + " failed: " + e);
            r.isRunning = false;
            return;
        }
        // The body may have stopped itself during MoveNext, in which case its yielded value is
        // ignored.
        if (!more || !r.isRunning)
        {
            r.isRunning = false;
            return;
        }
        r.yieldedOnFrame = _time.frameCount;
        r.pending = null;
        switch (r.body.Current)
        {
            case null:
                r.wait = Routine.WaitKind.NextFrame;
                break;
            case WaitForSeconds s:
                r.wait = Routine.WaitKind.ScaledUntil;
                // Counted from the yield: 0.5 seconds yielded at time 2 resumes in the first later
                // frame whose time reaches 2.5.
                r.until = _time.time + s.seconds;
                break;
            case WaitForSecondsReused s:
                r.wait = Routine.WaitKind.ScaledUntil;
                r.until = _time.time + s.seconds;
                break;
            case WaitForSecondsRealtime s:
                r.wait = Routine.WaitKind.RealUntil;
                r.until = _time.unscaledTime + s.seconds;
                break;
            case WaitForEndOfFrame:
                r.wait = Routine.WaitKind.EndOfFrame;
                break;
            case IEnumerator nested:
                r.wait = Routine.WaitKind.Nested;
                // The nested body takes its first step right here, under the same owner, so
                // stopping by owner reaches both.
                r.pending = Start(nested, r.owner);
                break;
            // A Routine is itself an IPending, so yielding one waits until it finishes or is
            // stopped.
            case IPending p:
                r.wait = Routine.WaitKind.Pending;
                r.pending = p;
                break;
            default:
                // An unrecognized value, such as a yielded number, waits one frame just like null.
                r.wait = Routine.WaitKind.NextFrame;
                break;
        }
    }
}
