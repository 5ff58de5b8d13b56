using Orbeline.Engine;
using Orbeline.Platform.Preferences;

namespace Orbeline.Core;

/// <summary>
/// The object that sets the application state up once per process; it survives every change of screen.
/// A second holder (the splash entered again) removes itself and changes nothing.
/// </summary>
public sealed class ParametreScriptHolder : Behaviour
{
    public override void Awake()
    {
        if (!ParametreScript.TryStartUp(Service<IPreferenceStore>()))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        runtime!.DontDestroyOnLoad(gameObject);
    }
}
