using System.Diagnostics;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Scenarios;

/// <summary>
/// On the headless host the clock waits for the network: a slow answer arrives within the simulated
/// seconds a person would see it in, not minutes of simulated time later.
/// </summary>
public sealed class HeadlessWebTimeTests
{
    [Fact]
    public async Task A_slow_version_server_still_shows_the_notice_a_few_seconds_into_the_main_screen()
    {
        using var work = new TempFolder();
        using var server = new LoopbackServer();
        var slow = TimeSpan.FromMilliseconds(400);
        server.Set(LoopbackServer.VersionPath, LoopbackServer.Reply.Text("3.21") with { Delay = slow });
        server.Set(LoopbackServer.ProbePath, LoopbackServer.Reply.Text("ok") with { Delay = slow });
        server.Set(LoopbackServer.StaticMapPath, LoopbackServer.Reply.Png(TinyPng.Solid(32, 32, 200, 200, 200)) with { Delay = slow });
        string home = Path.Combine(work.Path, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, "settings.json"), $$"""
            { "staticMapEndpoint": "{{server.BaseUrl}}{{LoopbackServer.StaticMapPath}}",
              "probeUrl": "{{server.BaseUrl}}{{LoopbackServer.ProbePath}}",
              "versionServer": "{{server.BaseUrl}}" }
            """);
        File.WriteAllText(work.File("slow.scn"), """
            wait 6
            expect scene 1
            expect m_CanvasMsgVersion active
            """);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = work.Path };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Orbeline.Desktop.dll"), "--headless", "--home", home, "--scenario", "slow.scn" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the executable did not finish");
        await stdout;
        Assert.True(process.ExitCode == 0, await stderr);
    }
}
