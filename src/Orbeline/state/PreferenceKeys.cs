
namespace Orbeline.State;

/// <summary>Every key the app keeps in the preference store, with what it holds.</summary>
public static class PreferenceKeys
{
    /// <summary>Text: the chosen satellite's name; lasts one run.</summary>
    public const string SatName = "satName";

    /// <summary>Float: the chosen satellite's longitude, a magnitude; lasts one run.</summary>
    public const string SatLongitude = "satLongitude";

    /// <summary>Text "E" or "W": the chosen satellite's side; lasts one run.</summary>
    public const string SatEW = "satEW";

    /// <summary>Text, a record list: the satellites the sky view draws.</summary>
    public const string Favourites = "favorisSatellitesList";

    /// <summary>Text, a record list: the satellites the user added.</summary>
    public const string AddedSatellites = "addedSats";

    /// <summary>Presence markers (integer 0): only whether the key exists counts.</summary>
    public const string NotFirstExecution = "notFirstExecution";
    public const string IsListSceneVisited = "isListSceneVisited";
    public const string IsRASceneVisited = "isRASceneVisited";
    public const string IsAppRated = "isAppRated";

    /// <summary>Text: the language code the user chose.</summary>
    public const string Language = "language";

    /// <summary>Float: the offset angle of the user's dish in degrees, 0 (the default) for a prime-focus dish.</summary>
    public const string DishOffsetAngle = "dishOffsetAngle";

    /// <summary>Text: the kind of the user's dish, "motorised" for one on a motorised polar mount; absent (or anything else) for a fixed dish.</summary>
    public const string DishKind = "dishKind";

    /// <summary>Float: showings of the information button's bubble minus one; 100 once the panel was opened.</summary>
    public const string InfoBubbleCount = "num_CommentSatBrnInfo_show";
}
