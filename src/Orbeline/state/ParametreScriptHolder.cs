using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Preferences;

namespace Orbeline.State;

/// <summary>
/// The object that sets the application state up once per process; it survives every change of screen.
/// A second holder (the splash entered again) removes itself and changes nothing.
/// </summary>
public sealed class ParametreScriptHolder : Behaviour
{
    public override void Awake()
    {
        var prefs = Service<IPreferenceStore>();
        // The language is settled before the string table is first loaded, so that the very first screen
        // of a first run already speaks the system's language.
        if (!ParametreScript.singleton_exist) RunLanguage.Settle(prefs, Service<IAppFacts>().SystemLanguage);
        if (!ParametreScript.TryStartUp(prefs))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        runtime!.DontDestroyOnLoad(gameObject);
    }
}
