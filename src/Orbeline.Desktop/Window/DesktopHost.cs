using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Runs the app in a desktop window: interactively until the window closes or the app quits, or under a
/// scenario that steps real window frames through a <see cref="WindowFrameDriver"/>.
/// </summary>
public static class DesktopHost
{
    /// <summary>
    /// Puts the started app into the open window and runs it.
    /// With a scenario, its result is the exit code; without one, the exit code is 0 once the window is closed
    /// (quit handlers run) or the app quits. The caller closes the window and then the sound (<see cref="WindowedApp"/>).
    /// </summary>
    public static int Run(DesktopWindow window, OrbelineApp app, WindowHooks hooks, Func<WindowFrameDriver, int>? scenario = null)
    {
        var runtime = app.runtime;
        window.Attach(runtime, hooks);
        var driver = new WindowFrameDriver(runtime, window);
        if (scenario != null) return scenario(driver);
        while (!window.Closed) driver.Step();
        return 0;
    }
}
