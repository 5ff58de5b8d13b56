using System.Diagnostics;

namespace Orbeline.Tests;

/// <summary>Files that are not files: what a hostile or broken home can hold in place of one.</summary>
public static class SpecialFiles
{
    /// <summary>A named pipe at <paramref name="path"/>: opening it to read waits for a writer that never comes.</summary>
    public static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="read"/>, failing the test (rather than holding it) when it does not end soon.</summary>
    public static T Within<T>(Func<T> read, string what, double seconds = 10)
    {
        var reading = Task.Run(read);
        Assert.True(reading.Wait(TimeSpan.FromSeconds(seconds)), what + " did not end: the file was opened or read without a bound");
        return reading.Result;
    }
}
