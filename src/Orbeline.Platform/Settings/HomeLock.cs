using System.Globalization;
using Orbeline.Engine;
using Orbeline.Platform.Files;

namespace Orbeline.Platform.Settings;

/// <summary>
/// The claim one running program lays on its home folder: a lock file that only one process can hold open
/// at a time, and that the system lets go of when the process ends, however it ends (a crash or a kill
/// leaves no stale lock). Two programs sharing a home would each write their own preference store over the
/// other's, the last writer silently undoing what the first had taken; with the lock the second does not
/// start. The file holds the holder's process id, for a person who looks.
/// </summary>
public sealed class HomeLock : IDisposable
{
    public const string FileName = ".orbeline.lock";

    private readonly FileStream? _file;

    private HomeLock(FileStream? file, string home)
    {
        _file = file;
        Home = home;
    }

    public string Home { get; }

    /// <summary>Whether the lock is held (false where the home cannot hold a lock file, which was logged).</summary>
    public bool Held => _file != null;

    /// <summary>The sentence of a start that finds the home in use.</summary>
    public static string InUse(string home) => "Orbeline cannot start: another Orbeline is running with this home: " + home
        + "; quit it, or choose another home with --home DIR or ORBELINE_HOME.";

    /// <summary>
    /// Takes the home's lock; null, with the sentence to show, when another process holds it. A home where no
    /// lock file can be made (read-only) is run without one, with a log line: nothing is written there anyway.
    /// </summary>
    public static HomeLock? TryTake(string home, out string? problem)
    {
        problem = null;
        string path = Path.Combine(home, FileName);
        // Something else in the lock file's place (a pipe, a link to a device) is put away, never opened.
        if (OwnFile.IsSpecial(path) || new FileInfo(path).LinkTarget != null) TryDelete(path);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
                file.Flush();
            }
            catch (IOException)
            {
                // The id is for people only; the lock holds without it.
            }
            return new HomeLock(file, home);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Opened by a process that holds it: the system refuses a second holder.
            problem = InUse(home);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("HomeLock: cannot make " + LogText.Outside(path, 4096) + " (" + e.GetType().Name + "): running without the lock on the home");
            return new HomeLock(null, home);
        }
    }

    /// <summary>Lets go of the home, once the last preference write is on the disk.</summary>
    public void Dispose() => _file?.Dispose();

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
