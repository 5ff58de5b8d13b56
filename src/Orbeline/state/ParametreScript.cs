using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Platform.Preferences;

namespace Orbeline.State;

/// <summary>
/// The application state under the names every screen reads and writes directly: the site, the flags one
/// screen leaves for the next, the tool to open, the language and its string table, and the app's version.
/// The values live in the run's <see cref="AppState"/>; they are set up once per run by
/// <see cref="TryStartUp"/> and live until the run ends.
/// </summary>
public static class ParametreScript
{
    /// <summary>Text shown in place of a string the table does not hold.</summary>
    public const string MissingString = "???????";

    // The class-wide values the screens read and write, each one a field of the run's state.
    public static int zoom { get => State.zoom; set => State.zoom = value; }
    public static GoogleMapLocation? centerLocation { get => State.centerLocation; set => State.centerLocation = value; }
    public static bool isUserCorrection { get => State.isUserCorrection; set => State.isUserCorrection = value; }
    public static bool isGPSRunning { get => State.isGPSRunning; set => State.isGPSRunning = value; }
    public static bool isTheFirstRun { get => State.isTheFirstRun; set => State.isTheFirstRun = value; }
    public static bool isTheFirstRunAfterInstall { get => State.isTheFirstRunAfterInstall; set => State.isTheFirstRunAfterInstall = value; }
    public static bool isChoosingOneSatScene { get => State.isChoosingOneSatScene; set => State.isChoosingOneSatScene = value; }
    public static bool isInstallation { get => State.isInstallation; set => State.isInstallation = value; }
    public static bool isCommingBackFromList { get => State.isCommingBackFromList; set => State.isCommingBackFromList = value; }
    public static int previousLevel { get => State.previousLevel; set => State.previousLevel = value; }
    public static int toolToLoad { get => State.toolToLoad; set => State.toolToLoad = value; }
    public static bool isListSceneVisited { get => State.isListSceneVisited; set => State.isListSceneVisited = value; }
    public static bool isRASceneVisited { get => State.isRASceneVisited; set => State.isRASceneVisited = value; }
    public static bool isAppRated { get => State.isAppRated; set => State.isAppRated = value; }
    public static bool showVersionMsg { get => State.showVersionMsg; set => State.showVersionMsg = value; }
    public static string language { get => State.language; set => State.language = value; }
    public static float version { get => State.version; set => State.version = value; }
    public static Dictionary<string, string>? lang { get => State.lang; set => State.lang = value; }
    public static bool singleton_exist { get => State.singleton_exist; set => State.singleton_exist = value; }

    private static AppState State => AppState.Current;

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

        if (prefs.HasKey(PreferenceKeys.NotFirstExecution))
        {
            isTheFirstRunAfterInstall = false;
        }
        else
        {
            prefs.SetInt(PreferenceKeys.NotFirstExecution, 0);
            isTheFirstRunAfterInstall = true;
        }

        isListSceneVisited = prefs.HasKey(PreferenceKeys.IsListSceneVisited);
        isRASceneVisited = prefs.HasKey(PreferenceKeys.IsRASceneVisited);
        isAppRated = prefs.HasKey(PreferenceKeys.IsAppRated);
        return true;
    }

    /// <summary>Deletes the chosen satellite's keys; a choice lasts one run.</summary>
    public static void ForgetChosenSatellite(IPreferenceStore prefs)
    {
        prefs.DeleteKey(PreferenceKeys.SatName);
        prefs.DeleteKey(PreferenceKeys.SatEW);
        prefs.DeleteKey(PreferenceKeys.SatLongitude);
    }

    /// <summary>Whether a site has been set: the site at latitude 0 and longitude 0 is no site.</summary>
    public static bool IsSiteSet => centerLocation is { } site && (site.latitude != 0 || site.longitude != 0);

    /// <summary>
    /// The site and the chosen satellite's signed longitude, for the screens that point at it: false, with
    /// nothing to point at, when no satellite is chosen or no site is set.
    /// </summary>
    public static bool TryGetTarget(IPreferenceStore prefs, out GoogleMapLocation site, out double satelliteLongitude)
    {
        site = centerLocation!;
        satelliteLongitude = 0;
        if (!prefs.HasKey(PreferenceKeys.SatLongitude) || !IsSiteSet) return false;
        satelliteLongitude = SignedSatelliteLongitude(prefs);
        return true;
    }

    /// <summary>
    /// The chosen satellite's longitude, east positive: the stored magnitude, negated when PreferenceKeys.SatEW is
    /// exactly "W" (anything else, a missing side included, counts as east).
    /// </summary>
    public static double SignedSatelliteLongitude(IPreferenceStore prefs)
    {
        float magnitude = prefs.GetFloat(PreferenceKeys.SatLongitude);
        return prefs.GetString(PreferenceKeys.SatEW) == "W" ? -magnitude : magnitude;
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

        Log.Error("ParametreScript getString : The specified string does not exist Or init failed: " + name);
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
}
