using System.Collections.Concurrent;
using System.Text;

namespace Orbeline.Platform.Files;

/// <summary>
/// A text file written a line at a time by a thread of its own, so that whoever writes (a frame) never waits on
/// the disk; what came meanwhile goes in one write. Closing it writes the rest.
/// </summary>
public sealed class LineFile : IDisposable
{
    private readonly BlockingCollection<string> _lines = new(new ConcurrentQueue<string>(), boundedCapacity: 10_000);
    private readonly StreamWriter _writer;
    private readonly Thread _thread;

    private LineFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
        _thread = new Thread(WriteLines) { IsBackground = true, Name = "Lines of " + System.IO.Path.GetFileName(path) };
        _thread.Start();
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>Creates the file (a new one, or over an old one when <paramref name="replace"/>); throws what the system says.</summary>
    public static LineFile Create(string path, bool replace)
    {
        var stream = new FileStream(path, replace ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        return new LineFile(System.IO.Path.GetFullPath(path), new StreamWriter(stream, new UTF8Encoding(false)));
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
            // Closed: a line written as the program ends goes nowhere.
        }
    }

    private void WriteLines()
    {
        try
        {
            foreach (string line in _lines.GetConsumingEnumerable())
            {
                _writer.WriteLine(line);
                if (_lines.Count == 0) _writer.Flush();
            }
        }
        catch (IOException)
        {
            // A full or lost disk: the rest is lost, the program goes on.
        }
        catch (ObjectDisposedException)
        {
            // Closed while a slow disk still held the last lines: they are lost, the program still ends.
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
