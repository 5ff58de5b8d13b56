using Orbeline.Platform.Preferences;

namespace Orbeline.Platform.Settings;

/// <summary>
/// The folder that holds the preference store and settings.json: <c>--home DIR</c>, else
/// <c>ORBELINE_HOME</c>, else <c>$XDG_CONFIG_HOME/orbeline</c>, else <c>~/.config/orbeline</c>.
/// </summary>
public static class OrbelineHome
{
    public const string EnvironmentVariable = "ORBELINE_HOME";
    public const string SettingsFileName = "settings.json";
    public const string PreferencesFileName = FilePreferenceStore.DefaultFileName;

    /// <summary>The home folder's full path; <paramref name="environment"/> reads a variable (null when unset).</summary>
    public static string Resolve(string? flag, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return Path.GetFullPath(flag);
        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        string? xdg = environment("XDG_CONFIG_HOME");
        // The XDG rules ignore a relative value.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "orbeline");
        string user = environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(user, ".config", "orbeline");
    }

    /// <summary>Resolves the home folder and creates it when it is missing.</summary>
    public static string Prepare(string? flag, Func<string, string?> environment)
    {
        string home = Resolve(flag, environment);
        Directory.CreateDirectory(home);
        return home;
    }
}
