using Orbeline.Engine;
using Orbeline.Flow;

namespace Orbeline;

/// <summary>
/// The app as a library: one runtime with the screens of the screen table registered by build index and
/// the widget event hook and the back key's closing of dialogs installed. The composition root creates it with the platform's services and the
/// hosts step its frames.
/// </summary>
public sealed class OrbelineApp
{
    /// <param name="registerServices">Registers the platform's services on the new runtime (the composition root).</param>
    public OrbelineApp(Action<Runtime> registerServices, int screenWidth = 1080, int screenHeight = 1920)
    {
        runtime = new Runtime { screenWidth = screenWidth, screenHeight = screenHeight };
        registerServices(runtime);
        runtime.AddHook(new UiEvents(), FramePhase.UiEvents);
        runtime.AddHook(new BackClosesFrontDialog(), FramePhase.Dialogs);
        runtime.AddHook(new EnterConfirmsFrontDialog(), FramePhase.Dialogs);
        SceneIndex.RegisterAll(runtime.scenes);
    }

    public Runtime runtime { get; }

    /// <summary>Opens the splash screen, where every run begins.</summary>
    public void Start() => runtime.scenes.LoadNow(SceneIndex.Splash);
}
