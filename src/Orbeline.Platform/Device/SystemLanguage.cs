namespace Orbeline.Platform.Device;

/// <summary>
/// The system language, read from the locale environment: LANGUAGE first, the user's list of preferred
/// languages for messages, then the message locale LC_ALL, LC_MESSAGES, LANG.
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] s_variables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    private static readonly Dictionary<string, string> s_names = new(StringComparer.Ordinal)
    {
        ["fr"] = "French", ["en"] = "English", ["es"] = "Spanish", ["pt"] = "Portuguese",
        ["de"] = "German", ["it"] = "Italian", ["nl"] = "Dutch", ["pl"] = "Polish", ["ru"] = "Russian",
        ["ar"] = "Arabic", ["zh"] = "Chinese", ["ja"] = "Japanese", ["ko"] = "Korean", ["tr"] = "Turkish",
    };

    /// <summary>A language name such as "French", or "Unknown".</summary>
    public static string Detect(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (string variable in s_variables)
        {
            string? value = environment(variable);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // LANGUAGE may list several, "fr:en"; a locale reads "fr_FR.UTF-8@euro".
            string first = value.Split(':')[0];
            string code = new string(first.TakeWhile(char.IsLetter).ToArray()).ToLowerInvariant();
            if (code is "c" or "posix" or "") continue;
            return s_names.TryGetValue(code, out string? name) ? name : "Unknown";
        }
        return "Unknown";
    }
}
