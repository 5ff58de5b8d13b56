using Orbeline.Engine;

namespace Orbeline.State;

/// <summary>
/// What belongs to one run of the app and flows with it: the application state and the log's sink. A host
/// begins its run before anything else (the program before it reads its arguments' files, a test before it
/// composes its app), so that every line the run writes, the services' first ones included, goes to the
/// run's log; the composition composes into the run it finds.
/// </summary>
public static class AppRun
{
    /// <summary>Begins a run for the caller and all it starts from here on.</summary>
    public static void Begin()
    {
        Log.BeginRun();
        AppState.Begin();
    }

    /// <summary>Fails when the caller has begun no run: an app composed outside one would share the process's log.</summary>
    public static void EnsureBegun()
    {
        if (!AppState.HasCurrent)
            throw new InvalidOperationException("The app is composed outside a run: its host begins one first (AppRun.Begin).");
    }
}
