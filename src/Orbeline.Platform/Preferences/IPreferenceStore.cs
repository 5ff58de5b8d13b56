namespace Orbeline.Platform.Preferences;

/// <summary>
/// The phone's key–value preference store: typed text, 32-bit integer and float values.
/// A typed read of a key that holds another type answers the default, as the phone's store does.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void DeleteKey(string key);

    /// <summary>Every entry, ordered by key; for the UI dump and scenario checks, not for the screens.</summary>
    IReadOnlyList<PreferenceEntry> Snapshot();
}
