using System.Runtime.ExceptionServices;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Work started on a thread of its own, whose result (or exception) the starting thread takes later. Cheaper
/// to start than the thread pool, which a start would otherwise bring up for two jobs.
/// </summary>
public sealed class Background<T>
{
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _failure;

    private Background(Func<T> work, string name)
    {
        _thread = new Thread(() =>
        {
            try { _result = work(); }
            catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public static Background<T> Run(string name, Func<T> work) => new(work, name);

    /// <summary>The work has ended: <see cref="Result"/> no longer waits.</summary>
    public bool Done => !_thread.IsAlive;

    /// <summary>Waits for the work to end and returns its result, or throws what it threw.</summary>
    public T Result()
    {
        _thread.Join();
        _failure?.Throw();
        return _result!;
    }
}
