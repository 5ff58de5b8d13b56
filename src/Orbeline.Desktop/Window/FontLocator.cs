using System.Diagnostics;

namespace Orbeline.Desktop.Window;

/// <summary>Asks fontconfig for the file of a font pattern (e.g. "sans-serif", "sans-serif:bold").</summary>
public static class FontLocator
{
    /// <summary>The TrueType/OpenType file fontconfig picks for the pattern, or null when there is none.</summary>
    public static string? Find(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            if (process.ExitCode != 0 || output.Length == 0 || !File.Exists(output)) return null;
            string ext = Path.GetExtension(output).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception)
        {
            // No fontconfig on this machine: the caller falls back to the built-in font.
            return null;
        }
    }
}
