using Orbeline.Platform.Preferences;

namespace Orbeline.State;

/// <summary>The language a run speaks: the stored choice, or on a first run the system's.</summary>
public static class RunLanguage
{
    /// <summary>
    /// Sets the run's language from the stored choice, or on a first run from the system language, which
    /// is then stored. The string table is not reloaded here.
    /// </summary>
    public static void Settle(IPreferenceStore prefs, string systemLanguage)
    {
        if (prefs.HasKey(PreferenceKeys.Language))
        {
            ParametreScript.language = prefs.GetString(PreferenceKeys.Language);
            return;
        }
        ParametreScript.language = CodeOfSystemLanguage(systemLanguage);
        prefs.SetString(PreferenceKeys.Language, ParametreScript.language);
    }

    /// <summary>The code for a system language name; every language without its own file reads English.</summary>
    public static string CodeOfSystemLanguage(string name) => name switch
    {
        "French" => "Fr",
        "Spanish" => "Es",
        "Portuguese" => "Po",
        "German" => "Al",
        "Italian" => "It",
        _ => "En",
    };
}
