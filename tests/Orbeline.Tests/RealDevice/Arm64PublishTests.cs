using System.Diagnostics;

namespace Orbeline.Tests.RealDevice;

/// <summary>
/// The program published for a Linux phone (arm64), from a copy of the sources so that the tests' own build is
/// left alone: it builds, its launcher is an arm64 program, and it carries no window library of its own for
/// that machine (the system's is loaded there). It runs beside the other tests at the lowest priority and
/// without build servers: the cores it takes are the ones the others leave idle, so it neither stretches their
/// timings nor waits for them to end, and nothing of it outlives the test.
/// </summary>
public sealed class Arm64PublishTests
{
    [Fact]
    public async Task The_program_publishes_for_arm64_Linux()
    {
        string repo = Repository.Root;
        using var work = new TempFolder();
        foreach (string file in new[] { "Directory.Build.props", "Directory.Packages.props", "global.json", ".editorconfig" })
            if (File.Exists(Path.Combine(repo, file))) File.Copy(Path.Combine(repo, file), work.File(file));
        Copy(Path.Combine(repo, "src"), work.File("src"));
        string output = work.File("publish");

        var start = new ProcessStartInfo("nice") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = work.Path };
        foreach (string a in new[] { "-n", "19", "dotnet", "publish", "-r", "linux-arm64", "src/Orbeline.Desktop", "-o", output, "-nologo", "--disable-build-servers" })
            start.ArgumentList.Add(a);
        using var publish = ChildProcess.Start(start);
        var said = publish.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = publish.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        limit.CancelAfter(TimeSpan.FromMinutes(4));
        try
        {
            await publish.WaitForExitAsync(limit.Token);
        }
        finally
        {
            // Cancelled or out of time: the build is stopped with its compilers.
            ChildProcess.Kill(publish);
        }
        Assert.True(publish.ExitCode == 0, await said + await errors);

        byte[] launcher = File.ReadAllBytes(Path.Combine(output, "Orbeline.Desktop"));
        Assert.Equal("\u007fELF", System.Text.Encoding.ASCII.GetString(launcher, 0, 4));
        Assert.Equal(0xB7, BitConverter.ToUInt16(launcher, 18)); // e_machine: AArch64
        Assert.Empty(Directory.GetFiles(output, "libraylib*", SearchOption.AllDirectories));
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
        {
            string name = Path.GetFileName(dir);
            if (name is "bin" or "obj") continue;
            Copy(dir, Path.Combine(to, name));
        }
    }
}

/// <summary>
/// Tests that run in real time against the sensors' own thread run alone, after the others, so that they
/// neither stretch the other tests' timings nor are stretched.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeMachine
{
    public const string Name = "whole machine";
}
