using Orbeline.Engine;

namespace Orbeline.State;

/// <summary>
/// What belongs to one run of the app and flows with it: the application state and the log's sink. The
/// composition root begins a run before it builds anything, so that the services' first lines already go
/// to the run's log.
/// </summary>
public static class AppRun
{
    public static void Begin()
    {
        Log.BeginRun();
        AppState.Begin();
    }
}
