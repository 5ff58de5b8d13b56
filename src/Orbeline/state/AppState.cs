using Orbeline.Engine;

namespace Orbeline.State;

/// <summary>
/// Every class-wide value of the app, in one object per run: what <see cref="ParametreScript"/> and the
/// screens' class-wide names (<c>AutoFadeInOutScript.showingNum</c>, <c>GoogleMap.mapTexture</c>) read and
/// write. The starting values are written once, here; a new run (a new process, a test) is a new object.
/// The current state flows with the run that began it, so two apps in one process never share it.
/// </summary>
public sealed class AppState
{
    public int zoom = 18;
    public GoogleMapLocation? centerLocation;
    public bool isUserCorrection;
    public bool isGPSRunning;
    public bool isTheFirstRun = true;
    public bool isTheFirstRunAfterInstall;
    public bool isChoosingOneSatScene = true;
    public bool isInstallation;
    public bool isCommingBackFromList;
    public int previousLevel;
    public int toolToLoad;
    public bool isListSceneVisited;
    public bool isRASceneVisited;
    public bool isAppRated;
    public bool showVersionMsg = true;
    public string language = "Fr";
    public float version = ReleaseVersion;

    /// <summary>The version of this build, as the version check compares it and the web requests name it.</summary>
    public const float ReleaseVersion = 3.2f;
    public Dictionary<string, string>? lang;
    public bool singleton_exist;

    /// <summary>The pictures kept for the whole run: the last map picture.</summary>
    public readonly KeptPictures keptPictures = new();

    /// <summary>The help groups' display-time multiplier; it only grows during a run.</summary>
    public int showingNum = 1;

    /// <summary>The compass panels' sound switch, one for the whole run, never stored.</summary>
    public bool compassSoundOn = true;

    /// <summary>Whether the calibration hint has been shown in this run; never stored.</summary>
    public bool calibrationHintShown;

    /// <summary>Whether the compass calibration was completed in this run; never stored.</summary>
    public bool compassCalibrated;

    /// <summary>Whether the sky view draws the geostationary arc: on at first, the user's switch for the rest of the run.</summary>
    public bool skyArcShown = true;

    private readonly Dictionary<Type, object> _rooms = [];

    /// <summary>
    /// The class-wide values a room of the app keeps for itself in this run (the map's, about its kept picture),
    /// made the first time the room asks: the state names no room's types.
    /// </summary>
    public T Room<T>() where T : class, new()
    {
        if (!_rooms.TryGetValue(typeof(T), out object? room)) _rooms.Add(typeof(T), room = new T());
        return (T)room;
    }

    private static readonly AsyncLocal<AppState?> s_current = new();

    /// <summary>The state of the current run; reading it outside a composed app is a fault of the caller.</summary>
    public static AppState Current => s_current.Value
        ?? throw new InvalidOperationException("No application state: the app's state is read outside a run (compose the app, or begin a run, first).");

    /// <summary>Whether the caller is inside a run (one has begun on its flow).</summary>
    public static bool HasCurrent => s_current.Value != null;

    /// <summary>Starts the calling run with a fresh state, as a new process would have it.</summary>
    public static AppState Begin()
    {
        var state = new AppState();
        s_current.Value = state;
        return state;
    }
}
