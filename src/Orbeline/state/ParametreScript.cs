using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Platform.Preferences;

namespace Orbeline.State;

/// <summary>
/// The application state that every screen reads and writes directly: the site, the flags one screen leaves
/// for the next, the tool to open, the language and its string table, and the app's version. It is set up
/// once per process by <see cref="TryStartUp"/> and lives until the process ends.
/// </summary>
public static class ParametreScript
{
    /// <summary>Text shown in place of a string the table does not hold.</summary>
    public const string MissingString = "???????";

    public static int zoom = 18;
    public static GoogleMapLocation? centerLocation;
    public static bool isUserCorrection;
    public static bool isGPSRunning;
    public static bool isTheFirstRun = true;
    public static bool isTheFirstRunAfterInstall;
    public static bool isChoosingOneSatScene = true;
    public static bool isInstallation;
    public static bool isCommingBackFromList;
    public static int previousLevel;
    public static int toolToLoad;
    public static bool isListSceneVisited;
    public static bool isRASceneVisited;
    public static bool isAppRated;
    public static bool showVersionMsg = true;
    public static string language = "Fr";
    public static float version = 3.2f;
    public static Dictionary<string, string>? lang;
    public static bool singleton_exist;

    /// <summary>
    /// Sets the state up for this run; false, with nothing changed, when it already was.
    /// Loads the string table, puts the site at 0/0, forgets the satellite chosen in an earlier run and
    /// reads the presence markers.
    /// </summary>
    public static bool TryStartUp(IPreferenceStore prefs)
    {
        if (singleton_exist) return false;

        InitLanguage();
        singleton_exist = true;
        centerLocation = new GoogleMapLocation(0, 0);

        // The satellite choice lasts one run, even when the last run ended without its quit handler.
        ForgetChosenSatellite(prefs);

        if (prefs.HasKey("notFirstExecution"))
        {
            isTheFirstRunAfterInstall = false;
        }
        else
        {
            prefs.SetInt("notFirstExecution", 0);
            isTheFirstRunAfterInstall = true;
        }

        isListSceneVisited = prefs.HasKey("isListSceneVisited");
        isRASceneVisited = prefs.HasKey("isRASceneVisited");
        isAppRated = prefs.HasKey("isAppRated");
        return true;
    }

    /// <summary>Deletes the chosen satellite's keys; a choice lasts one run.</summary>
    public static void ForgetChosenSatellite(IPreferenceStore prefs)
    {
        prefs.DeleteKey("satName");
        prefs.DeleteKey("satEW");
        prefs.DeleteKey("satLongitude");
    }

    /// <summary>
    /// The chosen satellite's longitude, east positive: the stored magnitude, negated when "satEW" is
    /// exactly "W" (anything else, a missing side included, counts as east).
    /// </summary>
    public static double SignedSatelliteLongitude(IPreferenceStore prefs)
    {
        float magnitude = prefs.GetFloat("satLongitude");
        return prefs.GetString("satEW") == "W" ? -magnitude : magnitude;
    }

    /// <summary>Loads the string table of the current language; a failed load keeps the table in use.</summary>
    public static void InitLanguage() => InstallLanguage(new Lang(Path.Combine("Language", LanguageFileName(language))));

    /// <summary>Makes a loaded table the current one; a table whose load failed leaves the current one in place.</summary>
    public static void InstallLanguage(Lang loaded)
    {
        if (loaded.IsLoaded) lang = loaded.Strings;
    }

    /// <summary>The text of a key in the current language, or "???????" when there is none.</summary>
    public static string getString(string name)
    {
        if (lang is null || lang.Count == 0) InitLanguage();
        if (lang is not null && lang.TryGetValue(name, out var text)) return text;

        Log.Error("OrbelineLog ParametreScript getString : The specified string does not exist Or init failed: " + name);
        return MissingString;
    }

    /// <summary>The language file of a language code; any unknown code reads the Italian file.</summary>
    public static string LanguageFileName(string code) => code switch
    {
        "Fr" => "LanguageFr",
        "En" => "LanguageEn",
        "Po" => "LanguagePo",
        "Es" => "LanguageEs",
        "Al" => "LanguageAl",
        _ => "LanguageIt",
    };

    /// <summary>Puts every field back to the value it has when the process starts.</summary>
    public static void ResetForTests()
    {
        zoom = 18;
        centerLocation = null;
        isUserCorrection = false;
        isGPSRunning = false;
        isTheFirstRun = true;
        isTheFirstRunAfterInstall = false;
        isChoosingOneSatScene = true;
        isInstallation = false;
        isCommingBackFromList = false;
        previousLevel = 0;
        toolToLoad = 0;
        isListSceneVisited = false;
        isRASceneVisited = false;
        isAppRated = false;
        showVersionMsg = true;
        language = "Fr";
        version = 3.2f;
        lang = null;
        singleton_exist = false;
    }
}
