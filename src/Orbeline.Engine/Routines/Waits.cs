namespace Orbeline.Engine;

/// <summary>Resume once this many scaled seconds have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public float seconds { get; }
}

/// <summary>
/// Resume once this many scaled seconds have passed: a wait that one routine keeps and sets again before
/// each yield, so that a loop whose pause changes at every pass allocates nothing. The time is read when
/// the routine yields it; it is not shared between routines.
/// </summary>
public sealed class WaitForSecondsReused
{
    public float seconds;
}

/// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public float seconds { get; }
}

/// <summary>Resume at the end of this frame, after the screen has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Something a routine can wait for: a web request, a background scene load.</summary>
public interface IPending
{
    bool isDone { get; }
}

/// <summary>Work on a worker (reading a large file, painting a picture) seen as something a routine waits for.</summary>
public sealed class WaitForTask(Task task) : IPending
{
    public bool isDone => task.IsCompleted;
}

/// <summary>
/// Where the host hears of work the app runs off the frame thread: the headless host holds its simulated
/// clock until that work is done, as it does for a web request, so that a scenario's waits mean the same
/// whatever the machine's speed. The window does not register one: its clock is real time.
/// </summary>
public interface IBackgroundWork
{
    void Add(IPending work);
}

/// <summary>Resume when a condition holds, checked once per frame.</summary>
public sealed class WaitUntil : IPending
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public bool isDone => _condition();
}
