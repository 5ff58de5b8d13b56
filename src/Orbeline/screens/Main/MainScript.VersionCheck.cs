using System.Collections;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Settings;
using Orbeline.Platform.Web;
using Orbeline.State;

namespace Orbeline.Screens.Main;

public sealed partial class MainScript
{
    private static readonly WaitForSeconds s_beforeVersionCheck = new(1f);

    /// <summary>Fetches the newest published version and shows the update notice when it is newer.</summary>
    public IEnumerator CheckVersion()
    {
        yield return s_beforeVersionCheck;
        var web = Service<IWebClient>();
        var download = web.GetText(VersionCheck.FileUrl(Settings.VersionServer), WebLimits.VersionFile);
        yield return download;
        // A request cut by the time limit reports its time-out as its error.
        string? error = download.Finished ? download.Error : download.Error ?? WebErrorTexts.Timeout;
        var outcome = VersionCheck.Evaluate(error, download.Text, ParametreScript.version);
        if (outcome.LogLine != null) Log.Debug(outcome.LogLine);
        if (outcome.ShowNotice) m_CanvasMsgVersion?.SetActive(true);
    }

    /// <summary>Update button of the notice: the store page of this edition of the app.</summary>
    public void InstallNewVersion()
    {
        m_CanvasMsgVersion?.SetActive(false);
        var settings = Settings;
        string? page = VersionCheck.StorePage(settings.StoreUrl, DeploymentSettings.StorePagePath, Service<IAppFacts>().Identifier);
        if (page != null) Service<IUrlOpener>().Open(page);
    }

    /// <summary>Later button of the notice.</summary>
    public void NotInstallNewVersion() => m_CanvasMsgVersion?.SetActive(false);

    private DeploymentSettings Settings => Service<DeploymentSettings>();
}
