using System.Globalization;

namespace Orbeline.Platform.Files;

/// <summary>
/// One run's log in a file of its own in the program's state folder (run-DATE-TIME-PID.log), every line of it
/// (the quiet ones too), the last <see cref="Kept"/> runs' files kept. It is written by a thread of its own,
/// so a frame that logs never waits on the disk.
/// </summary>
public static class RunLogFile
{
    public const int Kept = 10;
    public const string Prefix = "run-";
    public const string Extension = ".log";

    /// <summary>
    /// Starts a run's file in the folder (made when missing), after taking out the oldest runs' files so that
    /// this one is the tenth; null, with the reason, when the folder cannot be written.
    /// </summary>
    public static LineFile? Start(string folder, DateTime now, int processId, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (string old in Directory.GetFiles(folder, Prefix + "*" + Extension).Order(StringComparer.Ordinal).SkipLast(Kept - 1))
                File.Delete(old);
            // Named by the time to the millisecond, so that their names sort as the runs came.
            string name = Prefix + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-"
                + processId.ToString(CultureInfo.InvariantCulture) + Extension;
            problem = null;
            return LineFile.Create(Path.Combine(folder, name), replace: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }
}
