using System.Diagnostics;
using System.Text.Json;

namespace Orbeline.Tests.Desktop;

/// <summary>The program published once for the installation tests, as <c>dotnet publish</c> makes it: one file.</summary>
public sealed class PublishedProgram : IDisposable
{
    private readonly TempFolder _folder = new();

    public PublishedProgram()
    {
        var (code, output) = Installation.Run("dotnet", Repository.Root, "publish", Path.Combine(Repository.Root, "src", "Orbeline.Desktop"),
            "-c", "Release", "-o", _folder.Path, "--nologo", "-v", "quiet");
        Assert.True(code == 0, "dotnet publish failed:\n" + output);
        Files = Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName).Order().ToArray()!;
        File = Path.Combine(_folder.Path, "Orbeline.Desktop");
    }

    /// <summary>What the publish left in its folder.</summary>
    public string[] Files { get; }

    /// <summary>The program's one file.</summary>
    public string File { get; }

    public void Dispose() => _folder.Dispose();
}

/// <summary>
/// The program as a person installs it: published as one file that carries its languages, catalogue and assets
/// and runs from an empty folder; installed with its desktop entry and icon in their XDG places by the install
/// script, and taken out again.
/// </summary>
public sealed class InstallationTests(PublishedProgram published) : IClassFixture<PublishedProgram>
{
    [Fact]
    public void The_desktop_entry_passes_the_desktop_s_validator()
    {
        Installation.SkipUnless("desktop-file-validate");
        var (code, output) = Installation.Run("desktop-file-validate", Repository.Root, Path.Combine(Repository.Root, "packaging", "com.Mervanto.Orbeline.desktop"));
        Assert.True(code == 0 && output.Trim().Length == 0, output);
    }

    [Fact]
    public void The_published_program_is_one_file_that_runs_a_scenario_from_an_empty_folder()
    {
        Assert.Equal(["Orbeline.Desktop"], published.Files);
        using var empty = new TempFolder();
        string program = empty.File("orbeline");
        // A copy keeps the file's mode: it runs as it is.
        File.Copy(published.File, program);
        string scenario = string.Join('\n',
            ScenarioSteps.Shown(1), "until CloseInternetMsg active 10", "tap CloseInternetMsg",
            ScenarioSteps.TypeParisAndPickAstra, "dump " + empty.File("dump.json"), "quit") + "\n";
        File.WriteAllText(empty.File("journey.scn"), scenario);

        var (code, output) = Installation.RunOffline(program, empty.Path, "--headless", "--home", "home", "--scenario", "journey.scn");

        Assert.True(code == 0, output);
        using var dump = JsonDocument.Parse(File.ReadAllBytes(empty.File("dump.json")));
        var root = dump.RootElement;
        // The catalogue chose from, the magnetic model's declination and the language's texts all came from inside it.
        Assert.StartsWith("Astra", root.GetProperty("preferences").GetProperty("satName").GetProperty("value").GetString());
        Assert.True(Math.Abs(root.GetProperty("device").GetProperty("declination").GetDouble()) > 0.5, "no magnetic model");
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("OrbelineLog Lang", StringComparison.Ordinal));
        Assert.Contains(root.GetProperty("objects").EnumerateArray(), o => o.GetProperty("text").GetString() is "Satellites" or "Satellite");
        Assert.False(Directory.Exists(empty.File("Language")) || Directory.Exists(empty.File("assets")));
    }

    [Fact]
    public void The_install_script_puts_the_program_its_entry_and_its_icon_in_their_places_and_takes_them_out()
    {
        using var folder = new TempFolder();
        // A prefix as people name folders: spaces, and characters a shell or an editor's pattern would take as their own.
        string prefix = folder.File("my apps & tools | it's");
        string script = Path.Combine(Repository.Root, "scripts", "install.sh");

        var (code, output) = Installation.Run("bash", folder.Path, script, "--from", published.File, prefix);

        Assert.True(code == 0, output);
        string bin = Path.Combine(prefix, "bin", "orbeline");
        // Named by the id the app gives the location service, which looks the entry up by it.
        string entry = Path.Combine(prefix, "share", "applications", Platform.Settings.DeploymentSettings.DefaultAppIdentifier + ".desktop");
        string[] icons = Directory.GetFiles(Path.Combine(prefix, "share", "icons", "hicolor"), "orbeline.png", SearchOption.AllDirectories);
        Assert.True(File.Exists(bin) && File.Exists(entry), output);
        Assert.Contains(Path.Combine("48x48", "apps", "orbeline.png"), string.Join('\n', icons));
        Assert.Contains(Path.Combine("256x256", "apps", "orbeline.png"), string.Join('\n', icons));
        Assert.Contains("Exec=\"" + bin + "\"", File.ReadAllText(entry));
        Installation.SkipUnless("desktop-file-validate");
        var validated = Installation.Run("desktop-file-validate", folder.Path, entry);
        Assert.True(validated.code == 0 && validated.output.Trim().Length == 0, validated.output);

        using var empty = new TempFolder();
        var angles = Installation.RunOffline(bin, empty.Path, "angles", "48.85", "2.35", "19.2E");
        Assert.True(angles.code == 0, angles.output);
        Assert.Contains("azimuth 158.09", angles.output);

        var removed = Installation.Run("bash", folder.Path, script, "--uninstall", prefix);
        Assert.True(removed.code == 0, removed.output);
        Assert.False(File.Exists(bin) || File.Exists(entry));
        Assert.Empty(Directory.GetFiles(prefix, "*rbeline*", SearchOption.AllDirectories));
    }
}

public sealed class InstallScriptRefusalTests
{
    [Fact]
    public void A_prefix_the_entry_cannot_quote_is_refused_and_an_uninstall_from_nowhere_makes_nothing()
    {
        using var folder = new TempFolder();
        string script = Path.Combine(Repository.Root, "scripts", "install.sh");
        string odd = folder.File("cost $5");
        string nowhere = folder.File("never installed");

        var refused = Installation.Run("bash", folder.Path, script, "--from", script, odd);
        var uninstalled = Installation.Run("bash", folder.Path, script, "--uninstall", nowhere);

        Assert.True(refused.code == 2, refused.output);
        Assert.Contains("may not hold", refused.output);
        Assert.True(uninstalled.code == 0, uninstalled.output);
        Assert.False(Directory.Exists(odd) || Directory.Exists(nowhere));
    }
}

internal static class Installation
{
    /// <summary>Skips the test, saying why, where a tool it needs is not installed.</summary>
    public static void SkipUnless(string tool) => Assert.SkipUnless(Executable.OnPath(tool), tool + " is not installed (the test script installs it)");

    public static (int code, string output) Run(string program, string folder, params string[] args) => Launch(program, folder, args, offline: false);

    /// <summary>The same with every address the program would call on a closed loopback port, its folders in <paramref name="folder"/>.</summary>
    public static (int code, string output) RunOffline(string program, string folder, params string[] args) => Launch(program, folder, args, offline: true);

    private static (int code, string output) Launch(string program, string folder, string[] args, bool offline)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (offline)
        {
            Offline.Apply(start);
            // Where the one file unpacks its native libraries on its first start.
            start.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(folder, "bundle");
        }
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = ChildProcess.Start(start);
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            ChildProcess.Kill(process);
            throw new TimeoutException(program + " did not finish within 5 minutes");
        }
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }
}
