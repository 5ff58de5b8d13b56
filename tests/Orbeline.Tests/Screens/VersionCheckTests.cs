using System.Net;
using System.Net.Sockets;
using System.Text;
using Orbeline.Core;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Settings;
using Orbeline.Screens;
using static Orbeline.Tests.Screens.MainScreenKit;

namespace Orbeline.Tests.Screens;

/// <summary>A version server on the loopback interface that answers the version path with a fixed body.</summary>
internal sealed class LoopbackVersionServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _body;

    public LoopbackVersionServer(string body)
    {
        _body = body;
        BaseAddress = "http://127.0.0.1:" + FreePort() + "/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = Serve();
    }

    public string BaseAddress { get; }
    public List<string> Paths { get; } = [];

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            lock (Paths) Paths.Add(context.Request.Url!.AbsolutePath);
            bool known = context.Request.Url!.AbsolutePath == VersionCheck.FilePath;
            context.Response.StatusCode = known ? 200 : 404;
            byte[] bytes = Encoding.UTF8.GetBytes(known ? _body : "not here");
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}

[Collection("AppState")]
public sealed class VersionCheckTests
{
    [Theory]
    [InlineData("3.21", true, null)]
    [InlineData("3.3\n", true, null)]
    [InlineData(" 4 ", true, null)]
    [InlineData("3.2", false, "Version actuel =3.2 version distante=3.2")]
    [InlineData("3.1", false, "Version actuel =3.2 version distante=3.1")]
    [InlineData("3.2.1", false, "Contenu error:3.2.1")]
    [InlineData("", false, "Texte téléchargé illisible : ")]
    [InlineData("v3", false, "Texte téléchargé illisible : v3")]
    public void The_version_file_is_read_as_a_number_of_at_most_four_characters(string body, bool notice, string? logLine)
    {
        var outcome = VersionCheck.Evaluate(null, body, 3.2f);
        Assert.Equal(notice, outcome.ShowNotice);
        Assert.Equal(logLine, outcome.LogLine);
    }

    private static TestApp OpenWithServer(string versionServer, LoggingUrlOpener? opener = null, string identifier = AppFacts.DefaultIdentifier) =>
        Open(new AppFacts { SystemLanguage = "French", Identifier = identifier },
            before: _ => ParametreScript.showVersionMsg = true,
            moreServices: (s, _) =>
            {
                s.Register(DeploymentSettings.Defaults with { VersionServer = versionServer, StoreUrl = "https://store.test" });
                if (opener != null) s.Register<IUrlOpener>(opener);
            });

    /// <summary>Steps frames until the condition holds, the network answering in real time.</summary>
    private static void Until(TestApp t, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            t.driver.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_newer_published_version_shows_the_notice_whose_update_button_opens_the_store_page()
    {
        using var server = new LoopbackVersionServer("3.21");
        var opener = new LoggingUrlOpener();
        using var t = OpenWithServer(server.BaseAddress, opener);
        Until(t, () => Shown(t, "m_CanvasMsgVersion"));
        Assert.True(Shown(t, "m_CanvasMsgVersion"));
        Assert.Equal(new[] { VersionCheck.FilePath }, server.Paths);
        Assert.False(ParametreScript.showVersionMsg);

        t.driver.Tap("InstallNewVersion");
        Assert.False(Shown(t, "m_CanvasMsgVersion"));
        Assert.Equal(new[] { "https://store.test/store/apps/details?id=com.Mervanto.Orbeline" }, opener.Opened);
    }

    [Fact]
    public void An_unknown_identifier_opens_nothing_and_later_only_closes_the_notice()
    {
        using var server = new LoopbackVersionServer("9");
        var opener = new LoggingUrlOpener();
        using var t = OpenWithServer(server.BaseAddress, opener, identifier: "org.example.other");
        Until(t, () => Shown(t, "m_CanvasMsgVersion"));
        t.driver.Tap("InstallNewVersion");
        Assert.Empty(opener.Opened);

        t.runtime.scenes.LoadNow(SceneIndex.Main);
        t.driver.Wait(3);
        Assert.Single(server.Paths);
    }

    [Fact]
    public void An_overlong_body_is_only_logged()
    {
        using var server = new LoopbackVersionServer("3.2.1");
        using var t = OpenWithServer(server.BaseAddress);
        Until(t, () => Log.Contains("Contenu error:"));
        Assert.True(Log.Contains("Contenu error:3.2.1"));
        t.driver.Frames(5);
        Assert.False(Shown(t, "m_CanvasMsgVersion"));
    }

    [Fact]
    public void An_unreachable_server_is_only_logged_with_the_error()
    {
        using var t = OpenWithServer("http://127.0.0.1:" + LoopbackVersionServer.FreePort());
        const string prefix = "Erreur de connexion pour vérifier la version : ";
        Until(t, () => Log.Contains(prefix));
        string line = Log.Lines().Single(l => l.Contains(prefix));
        Assert.True(line.Length > line.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length, "the error follows");
        Assert.False(Shown(t, "m_CanvasMsgVersion"));
    }
}
