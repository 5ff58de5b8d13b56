using System.Globalization;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.State;

namespace Orbeline.Screens.Main;

/// <summary>
/// Reads the version file: a number of at most four characters, compared with the app's own version.
/// Every outcome but a newer version is only logged.
/// </summary>
public static class VersionCheck
{
    public const string FilePath = "/orbeline/version/android/";

    /// <summary>The longest body read as a version number; "3.2.1" is one character too long.</summary>
    public const int MaxBodyLength = 4;

    public readonly record struct Outcome(bool ShowNotice, string? LogLine);

    /// <summary>The version file's address on the server at <paramref name="baseAddress"/>.</summary>
    public static string FileUrl(string baseAddress) => baseAddress.TrimEnd('/') + FilePath;

    /// <summary>What a finished request means: <paramref name="error"/> is the request's error text, if any.</summary>
    public static Outcome Evaluate(string? error, string? body, float version)
    {
        // The server's words go into the log escaped to one line: a body cannot forge a line of its own.
        if (error != null) return new(false, "Erreur de connexion pour vérifier la version : " + LogText.Outside(error));
        if (body == null || body.Length > MaxBodyLength) return new(false, "Contenu error:" + LogText.Outside(body));
        if (!NumberText.TryParse(body, out float remote)) return new(false, "Texte téléchargé illisible : " + LogText.Outside(body));
        if (remote > version) return new(true, null);
        return new(false, "Version actuel =" + NumberText.Format(version) + " version distante=" + NumberText.Format(remote));
    }

    /// <summary>The store page of an identifier, or null when the identifier is not one of the app's.</summary>
    public static string? StorePage(string storeBaseAddress, string storePagePath, string identifier) =>
        AppEdition.StorePage(storeBaseAddress, storePagePath, identifier);
}
