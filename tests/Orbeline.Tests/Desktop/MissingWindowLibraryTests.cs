namespace Orbeline.Tests.Desktop;

/// <summary>
/// The program on a machine that has no window library at all (an arm64 board before its raylib is installed):
/// what needs it says so in a sentence and exits, instead of ending in the runtime's trace.
/// </summary>
public sealed class MissingWindowLibraryTests
{
    [Fact]
    public void The_window_and_the_icons_say_the_library_is_missing_and_exit()
    {
        using var work = new TempFolder();
        string program = Path.Combine(CopyWithoutTheWindowLibrary(work.File("program")), "Orbeline.Desktop.dll");

        var icons = Installation.Run("dotnet", work.Path, program, "icons", work.File("icons"));
        Assert.Equal(1, icons.code);
        AssertSaid(icons.output);

        Installation.SkipUnless("xvfb-run");
        var window = Installation.Run("xvfb-run", work.Path, "-a", "-s", "-screen 0 800x600x24", "dotnet", program, "--home", work.File("home"));
        Assert.Equal(3, window.code);
        AssertSaid(window.output);
    }

    private static void AssertSaid(string output)
    {
        Assert.Contains("cannot draw without its window library", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    /// <summary>The built program and what it loads, except every copy of the window library it ships.</summary>
    private static string CopyWithoutTheWindowLibrary(string to)
    {
        string from = AppContext.BaseDirectory;
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file).StartsWith("libraylib", StringComparison.Ordinal)) continue;
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
