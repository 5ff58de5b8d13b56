using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>The platform's quit, as a screen asks for it (the exit confirmation's quit button).</summary>
public interface IAppLifetime
{
    /// <summary>Quits at the end of the current frame: the quit handlers run, then the host closes.</summary>
    void Quit();
}

/// <summary>The quit of an app on this engine: the runtime ends the frame, runs the quit handlers and stops.</summary>
public sealed class RuntimeLifetime(Runtime runtime) : IAppLifetime
{
    public void Quit() => runtime.RequestQuit();
}
