using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The hub's messages, on their layer over the panels: the do-you-like question, the rating and contact
/// offers, the privacy policy with the debug panel behind its hidden button, and the exit confirmation on
/// top, since the back key shows it over an unanswered question.
/// </summary>
internal static class ToolsMessagesPanelLayout
{
    public static void Build(Transform layer, ToolsMessagesScript messages, GameObject hub)
    {
        messages.m_MainCanvas = hub;

        messages.m_CanvasMsgAimez = Question(layer, nameof(ToolsMessagesScript.m_CanvasMsgAimez),
            nameof(ToolsMessagesScript.m_AimezText), "Vous aimez cette application ?", StringKeys.Aimezvous, out messages.m_AimezText,
            (nameof(ToolsMessagesScript.MsgAimezNon), nameof(ToolsMessagesScript.m_AimezTextNon), "Non", StringKeys.Non, messages.MsgAimezNon),
            (nameof(ToolsMessagesScript.MsgAimezOui), nameof(ToolsMessagesScript.m_AimezTextOui), "Oui", StringKeys.Oui, messages.MsgAimezOui),
            out messages.m_AimezTextNon, out messages.m_AimezTextOui);
        messages.m_CanvasMsgNoter = Question(layer, nameof(ToolsMessagesScript.m_CanvasMsgNoter),
            nameof(ToolsMessagesScript.m_NoterText), "Merci ! Pouvez-vous prendre un instant pour noter l'application ?", StringKeys.MerciNoter,
            out messages.m_NoterText,
            (nameof(ToolsMessagesScript.MsgNoterPlusTard), nameof(ToolsMessagesScript.m_NoterPlusTard), "Plus tard", StringKeys.Later, messages.MsgNoterPlusTard),
            (nameof(ToolsMessagesScript.MsgNoterOui), nameof(ToolsMessagesScript.m_NoterOui), "Noter", StringKeys.Noter, messages.MsgNoterOui),
            out messages.m_NoterPlusTard, out messages.m_NoterOui);
        messages.m_CanvasMsgContact = Question(layer, nameof(ToolsMessagesScript.m_CanvasMsgContact),
            nameof(ToolsMessagesScript.m_MailText), "Dites-nous ce qui ne va pas : votre avis nous aide à améliorer l'application.", StringKeys.MailText,
            out messages.m_MailText,
            (nameof(ToolsMessagesScript.MsgContacterNon), nameof(ToolsMessagesScript.m_MailNonText), "Non", StringKeys.Non, messages.MsgContacterNon),
            (nameof(ToolsMessagesScript.MsgContacterOui), nameof(ToolsMessagesScript.m_MailOuiText), "Nous écrire", StringKeys.Contact, messages.MsgContacterOui),
            out messages.m_MailNonText, out messages.m_MailOuiText);

        // Over an unanswered question of the rating the back key asks whether to quit, the question staying open.
        foreach (var question in new[] { messages.m_CanvasMsgAimez, messages.m_CanvasMsgNoter, messages.m_CanvasMsgContact })
            question.GetComponent<Dialog>()!.backReachesScreen = true;

        messages.m_PrivacyPolicy = Dialog.Mark(BuildPrivacyPolicy(layer, messages), messages.ClosePrivacyPolicy);
        messages.m_Debug = Dialog.Mark(BuildDebug(layer, messages), messages.CloseDebug);

        messages.m_ExitMSG = Question(layer, nameof(ToolsMessagesScript.m_ExitMSG),
            nameof(ToolsMessagesScript.m_ExitMSGTxt), "Voulez-vous vraiment quitter l'application ?", StringKeys.QuitterTXT, out messages.m_ExitMSGTxt,
            (nameof(ToolsMessagesScript.ExitCancelPressed), nameof(ToolsMessagesScript.m_CancelBtn), "Annuler", StringKeys.Annuler, messages.ExitCancelPressed),
            (nameof(ToolsMessagesScript.ExitConfirmPressed), nameof(ToolsMessagesScript.m_ConfirmBtn), "Quitter", StringKeys.Quitter, messages.ExitConfirmPressed),
            out messages.m_CancelBtn, out messages.m_ConfirmBtn, messages.ExitCancelPressed);
    }

    /// <summary>A question over the dimmed screen, with its two answers: the left one to decline, the right one to go on.</summary>
    /// <remarks>
    /// The back key closes the exit confirmation by its cancel; over a question of the rating it reaches the
    /// hub, which toggles the exit confirmation over it (see <see cref="Build"/>).
    /// </remarks>
    private static GameObject Question(Transform layer, string name, string textField, string text, string key, out Text? label,
        (string Handler, string Field, string Caption, string Key, Action OnClick) left,
        (string Handler, string Field, string Caption, string Key, Action OnClick) right,
        out Text? leftLabel, out Text? rightLabel, Action? dismiss = null)
    {
        var shade = Ui.Panel(layer, name, Anchors.Fill(), Palette.Shade);
        var box = Ui.Panel(shade.transform, "Box", Anchors.Box(0.06f, 0.38f, 0.94f, 0.62f), Color.white);
        box.cornerRadius = 24f;
        label = ToolPage.Label(box.transform, textField, Anchors.Box(0.05f, 0.42f, 0.95f, 0.94f), text, key, 46f);
        leftLabel = Answer(box.transform, left, Anchors.Box(0.05f, 0.08f, 0.48f, 0.34f), Palette.Secondary);
        rightLabel = Answer(box.transform, right, Anchors.Box(0.52f, 0.08f, 0.95f, 0.34f), Palette.Accent);
        shade.gameObject.SetActive(false);
        return Dialog.Mark(shade.gameObject, dismiss, right.OnClick);
    }

    private static Text Answer(Transform box, (string Handler, string Field, string Caption, string Key, Action OnClick) answer, Anchors anchors, Color colour)
    {
        var button = Ui.Button(box, answer.Handler, anchors, "", answer.OnClick, colour);
        var caption = Ui.Label(button.transform, answer.Field, Anchors.Fill(12), answer.Caption, 46f, TextAnchor.MiddleCenter, Palette.AccentText,
            bold: true, key: answer.Key);
        caption.bestFit = true;
        return caption;
    }

    /// <summary>The privacy policy; a hidden button lies over its title, whose eleventh press opens the debug panel.</summary>
    private static GameObject BuildPrivacyPolicy(Transform layer, ToolsMessagesScript messages)
    {
        var page = ToolPage.Page(layer, nameof(ToolsMessagesScript.m_PrivacyPolicy), "PrivacyTitle", "Confidentialité", StringKeys.Confidentialite, out _);
        // Clear, so that no state's tint shows it is there.
        Ui.Button(page.transform, nameof(ToolsMessagesScript.ShowDebug), Anchors.Band(0.93f, 1f), "", messages.ShowDebug, Color.clear);
        ToolPage.Label(page.transform, "PrivacyText", new Anchors(0f, 0.13f, 1f, 0.9f, 60, 0, -60, 0), FrenchPolicy, StringKeys.TextePolitique, 38f,
            TextAnchor.UpperLeft);
        Ui.Button(page.transform, nameof(ToolsMessagesScript.ClosePrivacyPolicy), Anchors.Box(0.25f, 0.025f, 0.75f, 0.1f), "Fermer",
            messages.ClosePrivacyPolicy, key: StringKeys.Fermer);
        return page;
    }

    /// <summary>
    /// The debug panel over the privacy policy, above its Close, which stays in sight and closes both: its
    /// title, the text that the sensor diagnostics fill every frame, and its own button back to the policy.
    /// </summary>
    private static GameObject BuildDebug(Transform layer, ToolsMessagesScript messages)
    {
        var page = ToolPage.Page(layer, nameof(ToolsMessagesScript.m_Debug), "DebugTitle", "Capteurs (diagnostic)", StringKeys.Capteurs, out _);
        page.GetComponent<RectTransform>()!.anchorMin = new Vector2(0f, DebugBottom);
        // The title bar as tall as on the full-screen pages.
        page.transform.Find("TitleBar")!.gameObject.GetComponent<RectTransform>()!.anchorMin = new Vector2(0f, 1f - 0.07f / (1f - DebugBottom));
        var text = Ui.Label(page.transform, "m_textDebug", new Anchors(0f, 0.11f, 1f, 0.91f, 40, 0, -40, 0), "", 30f, TextAnchor.UpperLeft);
        text.bestFit = true;
        page.AddComponent<DebugScript>().m_textDebug = text;
        Ui.Button(page.transform, nameof(ToolsMessagesScript.CloseDebug), Anchors.Box(0.25f, 0.02f, 0.75f, 0.095f), "Retour",
            messages.CloseDebug, Palette.Secondary, key: StringKeys.Retour);
        return page;
    }

    /// <summary>Where the debug panel's bottom stands: just above the policy's Close (0.025 to 0.1 of the screen).</summary>
    private const float DebugBottom = 0.11f;

    private const string FrenchPolicy =
        "Orbeline ne collecte aucune donnée personnelle : pas de compte, pas de publicité, pas de mesure d'audience ni de traceur.\n\n"
        + "Sur cet ordinateur, il garde son fichier de préférences (preferences.json, dans son dossier personnel) : la langue, vos satellites "
        + "favoris et ajoutés, l'angle d'offset de votre parabole et quelques repères de premier lancement. Le satellite choisi est effacé à chaque "
        + "lancement. Votre position (GPS) sert à placer le site ; elle n'est pas enregistrée. Il garde aussi des copies des cartes affichées dans "
        + "son dossier de cache (~/.cache/orbeline), pour que la carte s'affiche sans réseau ; elles peuvent être effacées à tout moment.\n\n"
        + "Pour fonctionner, il envoie des requêtes aux serveurs configurés : le service de cartes (avec les coordonnées du site à afficher), une "
        + "adresse qui vérifie la connexion et le serveur de versions (pour savoir si une mise à jour existe). Comme tout serveur web, ceux-ci voient "
        + "l'adresse IP de votre ordinateur.\n\n"
        + "Le bouton de contact ouvre votre messagerie avec un message à compléter, et le bouton de notation ouvre la page de l'application dans "
        + "votre navigateur : rien n'est envoyé sans votre action.\n\n"
        + "Les noms de villes viennent de GeoNames (www.geonames.org), sous licence CC BY 4.0. Si une recherche d'adresses en ligne est configurée, le texte tapé dans la recherche lui est envoyé quand vous touchez son bouton, et pas avant.";
}
