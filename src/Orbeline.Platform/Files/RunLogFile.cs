using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Orbeline.Platform.Files;

/// <summary>
/// One run's log in a file of its own in the program's state folder (run-DATE-TIME-PID.log), every line of it
/// (the quiet ones too), the last <see cref="Kept"/> runs' files kept. Lines are written by a thread of their
/// own, so a frame that logs never waits on the disk; closing it writes the rest.
/// </summary>
public sealed class RunLogFile : IDisposable
{
    public const int Kept = 10;
    public const string Prefix = "run-";
    public const string Extension = ".log";

    private readonly BlockingCollection<string> _lines = new(new ConcurrentQueue<string>(), boundedCapacity: 10_000);
    private readonly StreamWriter _writer;
    private readonly Thread _thread;

    private RunLogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
        _thread = new Thread(WriteLines) { IsBackground = true, Name = "Run log" };
        _thread.Start();
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>
    /// Starts a run's file in the folder (made when missing), after taking out the oldest runs' files so that
    /// this one is the tenth; null, with the reason, when the folder cannot be written.
    /// </summary>
    public static RunLogFile? Start(string folder, DateTime now, int processId, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (string old in Directory.GetFiles(folder, Prefix + "*" + Extension).Order(StringComparer.Ordinal).SkipLast(Kept - 1))
                File.Delete(old);
            // Named by the time to the millisecond, so that their names sort as the runs came.
            string name = Prefix + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-"
                + processId.ToString(CultureInfo.InvariantCulture) + Extension;
            string path = System.IO.Path.Combine(folder, name);
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            problem = null;
            return new RunLogFile(path, new StreamWriter(stream, new UTF8Encoding(false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Queues a line; never waits (past ten thousand lines waiting, a line is dropped).</summary>
    public void Write(string line)
    {
        try
        {
            _lines.TryAdd(line);
        }
        catch (InvalidOperationException)
        {
            // Closed: a line written as the program ends stays on standard error.
        }
    }

    private void WriteLines()
    {
        try
        {
            foreach (string line in _lines.GetConsumingEnumerable())
            {
                _writer.WriteLine(line);
                // What came meanwhile goes in the same write.
                if (_lines.Count == 0) _writer.Flush();
            }
        }
        catch (IOException)
        {
            // A full or lost disk: the rest of the run's lines stay on standard error and in memory.
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>Writes what is queued and closes the file (waiting a little at most).</summary>
    public void Dispose()
    {
        _lines.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(2));
        try { _writer.Dispose(); }
        catch (IOException) { }
    }
}
