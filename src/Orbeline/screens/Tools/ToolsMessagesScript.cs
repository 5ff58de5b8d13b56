using System.Net;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Preferences;
using Orbeline.Platform.Settings;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The hub's messages: leaving goes through a confirmation; the first time in a run, until the question
/// was once answered, the app first asks whether the user likes it and then offers to rate it or to write
/// to the support address. Also the privacy policy, and the debug panel behind its hidden button.
/// </summary>
public sealed class ToolsMessagesScript : Behaviour, ITranslatesFixedTexts
{
    /// <summary>Presses of the hidden button that open the debug panel.</summary>
    public const int DebugPresses = 11;

    public GameObject? m_MainCanvas;
    public GameObject? m_ExitBtn;
    public GameObject? m_ExitMSG;
    public Text? m_ExitMSGTxt;
    public Text? m_ConfirmBtn;
    public Text? m_CancelBtn;
    public GameObject? m_CanvasMsgAimez;
    public GameObject? m_CanvasMsgContact;
    public GameObject? m_CanvasMsgNoter;
    public Text? m_AimezText;
    public Text? m_AimezTextOui;
    public Text? m_AimezTextNon;
    public Text? m_MailText;
    public Text? m_MailOuiText;
    public Text? m_MailNonText;
    public Text? m_NoterText;
    public Text? m_NoterOui;
    public Text? m_NoterPlusTard;
    public GameObject? m_PrivacyPolicy;
    public GameObject? m_Debug;

    /// <summary>Presses of the hidden debug button since the screen was created.</summary>
    public int clickNumber;

    public override void Awake()
    {
        m_ExitBtn?.SetActive(true);
        clickNumber = 0;
        m_Debug?.SetActive(false);
        m_ExitMSG?.SetActive(false);
        // The layout carries the French texts and their keys.
        FixedTexts.Translate(this);
    }

    /// <summary>
    /// On the hub the back key shows the exit confirmation; it never asks the rating question. While the
    /// confirmation (or another message) is open, the back key closes that instead and does not reach here,
    /// but for the questions of the rating: over one of them it shows the confirmation, and the next press
    /// closes the confirmation again, the question staying open under it.
    /// </summary>
    public override void Update()
    {
        if (!input.backKeyDown || m_MainCanvas == null || !m_MainCanvas.activeInHierarchy) return;
        m_ExitMSG?.SetActive(true);
    }

    public void ExitPressed()
    {
        if (ParametreScript.isAppRated)
        {
            ExitMsgShow();
            return;
        }
        // Asked at most once a run until it is answered: only the answer writes the marker.
        m_CanvasMsgAimez?.SetActive(true);
        ParametreScript.isAppRated = true;
    }

    public void ExitMsgShow() => m_ExitMSG?.SetActive(true);

    /// <summary>The platform's quit: the quit handlers run (the satellite choice is forgotten) and the app closes.</summary>
    public void ExitConfirmPressed()
    {
        m_ExitMSG?.SetActive(false);
        Service<IAppLifetime>().Quit();
    }

    public void ExitCancelPressed() => m_ExitMSG?.SetActive(false);

    public void MsgAimezOui()
    {
        m_CanvasMsgAimez?.SetActive(false);
        m_CanvasMsgNoter?.SetActive(true);
    }

    public void MsgAimezNon()
    {
        m_CanvasMsgAimez?.SetActive(false);
        m_CanvasMsgContact?.SetActive(true);
    }

    /// <summary>The store page of this edition of the app; an identifier that is not one of the app's opens nothing.</summary>
    public void MsgNoterOui()
    {
        m_CanvasMsgNoter?.SetActive(false);
        MarkAnswered();
        string? page = AppEdition.StorePage(Settings.StoreUrl, DeploymentSettings.StorePagePath, Service<IAppFacts>().Identifier);
        if (page != null) Service<IUrlOpener>().Open(page);
        ExitMsgShow();
    }

    /// <summary>Nothing is stored: the question comes again in a later run.</summary>
    public void MsgNoterPlusTard()
    {
        m_CanvasMsgNoter?.SetActive(false);
        ExitMsgShow();
    }

    public void MsgContacterOui()
    {
        m_CanvasMsgContact?.SetActive(false);
        MarkAnswered();
        SendMail();
        ExitMsgShow();
    }

    public void MsgContacterNon()
    {
        m_CanvasMsgContact?.SetActive(false);
        MarkAnswered();
        ExitMsgShow();
    }

    /// <summary>Hands the mail app a message to the support address, its subject naming the edition, platform, version and language.</summary>
    public void SendMail()
    {
        var facts = Service<IAppFacts>();
        string subject = MailSubject(facts.Identifier, facts.PlatformName, ParametreScript.version, ParametreScript.language);
        if (AppEdition.SupportMail(Settings.SupportEmail, EncodeSubject(subject)) is { } mail) Service<IUrlOpener>().Open(mail);
    }

    /// <summary>"Orbeline_Contact En Linux v3.2 En" for the English edition in English, version 3.2, on Linux.</summary>
    public static string MailSubject(string identifier, string platform, float version, string language) =>
        LogText.WithoutBidiControls("Orbeline_Contact " + AppEdition.SuffixOf(identifier) + " " + platform + " v" + NumberText.Format(version) + " " + language);

    /// <summary>
    /// A subject as a URL query value: UTF-8, percent-encoded, spaces first as "+", then every "+" as "%20"
    /// (a "+" of the subject itself is already "%2B" by then), which mail apps read as spaces.
    /// </summary>
    public static string EncodeSubject(string subject) => WebUtility.UrlEncode(subject).Replace("+", "%20", StringComparison.Ordinal);

    public void PrivacyPolicy() => m_PrivacyPolicy?.SetActive(true);

    public void ClosePrivacyPolicy()
    {
        m_PrivacyPolicy?.SetActive(false);
        m_Debug?.SetActive(false);
    }

    /// <summary>The hidden button: every eleventh press opens the debug panel.</summary>
    public void ShowDebug()
    {
        clickNumber++;
        if (clickNumber < DebugPresses) return;
        m_Debug?.SetActive(true);
        clickNumber = 0;
    }

    /// <summary>The debug panel's close button: back to the privacy policy under it.</summary>
    public void CloseDebug() => m_Debug?.SetActive(false);

    private void MarkAnswered() => Service<IPreferenceStore>().SetInt(PreferenceKeys.IsAppRated, 0);

    private DeploymentSettings Settings => Service<DeploymentSettings>();
}
