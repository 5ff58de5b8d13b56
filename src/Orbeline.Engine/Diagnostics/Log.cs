namespace Orbeline.Engine;

/// <summary>
/// The platform log: debug and error lines go to standard error and into a ring buffer
/// that the UI dump and the tests read back.
/// </summary>
public static class Log
{
    public const int Capacity = 2000;

    private static readonly string[] Ring = new string[Capacity];
    private static int _start;
    private static int _count;
    private static readonly object Gate = new();

    /// <summary>When false, lines are kept in the ring but not echoed to standard error.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    public static void Debug(string line) => Write(line);

    public static void Error(string line) => Write(line);

    private static void Write(string line)
    {
        lock (Gate)
        {
            int slot = (_start + _count) % Capacity;
            Ring[slot] = line;
            if (_count < Capacity) _count++;
            else _start = (_start + 1) % Capacity;
        }
        if (EchoToStandardError) Console.Error.WriteLine(line);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public static string[] Lines()
    {
        lock (Gate)
        {
            var copy = new string[_count];
            for (int i = 0; i < _count; i++) copy[i] = Ring[(_start + i) % Capacity];
            return copy;
        }
    }

    public static bool Contains(string text)
    {
        lock (Gate)
        {
            for (int i = 0; i < _count; i++)
                if (Ring[(_start + i) % Capacity].Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public static void Clear()
    {
        lock (Gate) { _start = 0; _count = 0; }
    }
}
