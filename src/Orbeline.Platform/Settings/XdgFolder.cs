namespace Orbeline.Platform.Settings;

/// <summary>
/// The program's folders where the XDG rules put them: each has its variable (an absolute path, a relative one
/// being ignored) and its place under the user's home when the variable is unset.
/// </summary>
public static class XdgFolder
{
    /// <summary>
    /// <c>$VARIABLE/orbeline</c>, else <c>~/FALLBACK/orbeline</c>; <paramref name="environment"/> reads a
    /// variable (null when unset).
    /// </summary>
    public static string Resolve(string variable, string fallback, Func<string, string?> environment)
    {
        string? xdg = environment(variable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "orbeline");
        string user = environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(user, fallback, "orbeline");
    }
}

/// <summary>
/// The folder of what the program keeps about its own runs, not settings the user chose: the window's size
/// and the runs' logs. <c>$XDG_STATE_HOME/orbeline</c>, else <c>~/.local/state/orbeline</c>.
/// </summary>
public static class StateFolder
{
    public static string Resolve(Func<string, string?> environment) =>
        XdgFolder.Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), environment);
}
