using System.Globalization;

namespace Orbeline.Platform.Preferences;

public enum PreferenceType
{
    Text,
    Int,
    Float,
}

/// <summary>One stored preference; <see cref="Value"/> is the value in its invariant text form.</summary>
public sealed record PreferenceEntry(string Key, PreferenceType Type, string Value);

public static class PreferenceTypeNames
{
    /// <summary>The name used in the file, the dump and scenario commands: text, int or float.</summary>
    public static string Name(this PreferenceType type) => type switch
    {
        PreferenceType.Text => "text",
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static bool TryParse(string name, out PreferenceType type)
    {
        switch (name)
        {
            case "text": type = PreferenceType.Text; return true;
            case "int": type = PreferenceType.Int; return true;
            case "float": type = PreferenceType.Float; return true;
            default: type = default; return false;
        }
    }

    internal static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The shortest text that reads back as the same float.
    internal static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    internal static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    // A number too large for a float reads as infinity: refused, as the store keeps finite numbers only.
    internal static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}

public static class PreferenceStoreExtensions
{
    /// <summary>
    /// Writes a value given as type name and text, as a scenario's <c>pref set KEY TYPE VALUE</c> does.
    /// False, and nothing written, when the type name is unknown or the text is not a number of that type
    /// (a float beyond the float range, such as 1e39, included: it would be stored as infinity).
    /// </summary>
    public static bool TrySet(this IPreferenceStore store, string key, string typeName, string value)
    {
        if (!PreferenceTypeNames.TryParse(typeName, out var type)) return false;
        switch (type)
        {
            case PreferenceType.Text:
                store.SetString(key, value);
                return true;
            case PreferenceType.Int when PreferenceTypeNames.TryParseInt(value, out int i):
                store.SetInt(key, i);
                return true;
            case PreferenceType.Float when PreferenceTypeNames.TryParseFloat(value, out float f):
                store.SetFloat(key, f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The stored entry for a key, or null when the key is absent.</summary>
    public static PreferenceEntry? Find(this IPreferenceStore store, string key)
    {
        foreach (var entry in store.Snapshot())
            if (entry.Key == key) return entry;
        return null;
    }
}
