using Orbeline.Tests.Web;

namespace Orbeline.Tests.Scenarios;

/// <summary>
/// On the headless host the clock waits for the network: a slow answer arrives within the simulated
/// seconds a person would see it in, not minutes of simulated time later.
/// </summary>
public sealed class HeadlessWebTimeTests
{
    [Fact]
    public void A_slow_version_server_still_shows_the_notice_a_few_seconds_into_the_main_screen()
    {
        using var work = new TempFolder();
        using var server = new LoopbackServer();
        var slow = TimeSpan.FromMilliseconds(400);
        server.Set(LoopbackServer.VersionPath, LoopbackServer.Reply.Text("3.21") with { Delay = slow });
        server.Set(LoopbackServer.ProbePath, LoopbackServer.Reply.Text("ok") with { Delay = slow });
        server.Set(LoopbackServer.StaticMapPath, LoopbackServer.Reply.Png(TinyPng.Solid(32, 32, 200, 200, 200)) with { Delay = slow });
        string home = Path.Combine(work.Path, "home");
        File.WriteAllText(work.File("slow.scn"), """
            wait 6
            expect scene 1
            expect m_CanvasMsgVersion active
            """);

        var (code, stderr) = Executable.Run(server, work.Path, "--headless", "--home", home, "--scenario", "slow.scn");
        Assert.True(code == 0, stderr);
    }
}
