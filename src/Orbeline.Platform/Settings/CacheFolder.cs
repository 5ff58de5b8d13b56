namespace Orbeline.Platform.Settings;

/// <summary>
/// The folder of things kept only to save work, map pictures among them: <c>$XDG_CACHE_HOME/orbeline</c>,
/// else <c>~/.cache/orbeline</c>. Nothing in it is needed; it may be emptied at any time.
/// </summary>
public static class CacheFolder
{
    /// <summary>The cache folder's full path; <paramref name="environment"/> reads a variable (null when unset).</summary>
    public static string Resolve(Func<string, string?> environment) => XdgFolder.Resolve("XDG_CACHE_HOME", ".cache", environment);
}
