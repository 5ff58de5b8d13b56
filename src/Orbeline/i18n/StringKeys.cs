/*
 * Gives the screens compile-time names for the keys of their translated sentences. Code passes one
 * of these constants to ParametreScript.getString, as RefusalSentence does with Leservicedecartes,
 * and shows the text that comes back. The value is what the lookup receives, while the identifier
 * matters only to the compiler: a misspelt identifier stops the build, but a misspelt value still
 * compiles and asks for another key. The constants stand in alphabetical order, which makes a key
 * quick to find and a near duplicate easy to notice.
 */
using Orbeline.Catalogue;

namespace Orbeline.I18n;

/// <summary>
/// The language keys the screens look up, each named as itself so that a key reads the same in the code
/// and in the language files.
/// </summary>
public static class StringKeys
{
    public const string Absencedobstacles = "Absencedobstacles";
    public const string ActivezServicedelocalisation = "ActivezServicedelocalisation";
    public const string Affinerlesreglages = "Affinerlesreglages";
    /// <summary>
    /// The key holds a hyphen, which a C# identifier cannot, so here the name and the value differ.
    /// Replacing the literal with nameof(Aimezvous) would drop the hyphen and look up a different
    /// key.
    /// </summary>
    public const string Aimezvous = "Aimez-vous";
    public const string AjouterUnSatellite = "AjouterUnSatellite";
    public const string AngleOffset = "AngleOffset";
    public const string Annuler = "Annuler";
    public const string Apresavoirdesserre = "Apresavoirdesserre";
    public const string Azimut = "Azimut";
    public const string Boussole = "Boussole";
    public const string Capteurs = "Capteurs";
    public const string Cesatelliteestinvisible = "Cesatelliteestinvisible";
    public const string ChangerLangue = "ChangerLangue";
    public const string Choisissezunsatellite = "Choisissezunsatellite";
    public const string Cliquezicipourafficher = "Cliquezicipourafficher";
    public const string Cliquezicipourcentrer = "Cliquezicipourcentrer";
    public const string Cliquezpourchoisirunsatellite = "Cliquezpourchoisirunsatellite";
    public const string Commencer = "Commencer";
    public const string Confidentialite = "Confidentialite";
    /// <summary>
    /// The numbered keys are separate constants with no array or count behind them, so one more
    /// step needs its own constant here as well as its own sentence in the language files.
    /// </summary>
    public const string ConsigneBoussole1 = "ConsigneBoussole1";
    public const string ConsigneBoussole2 = "ConsigneBoussole2";
    public const string ConsigneBoussole3 = "ConsigneBoussole3";
    public const string ConsigneBoussole4 = "ConsigneBoussole4";
    public const string ConsigneRA1 = "ConsigneRA1";
    public const string ConsigneRA2 = "ConsigneRA2";
    public const string ConsigneRA3 = "ConsigneRA3";
    public const string ConsigneRA4 = "ConsigneRA4";
    public const string ConsigneRA5 = "ConsigneRA5";
    public const string ConsigneRA6 = "ConsigneRA6";
    public const string ConsigneRA7 = "ConsigneRA7";
    public const string Contact = "Contact";
    public const string Deplacezlemarqueur = "Deplacezlemarqueur";
    public const string EchelleOffset = "EchelleOffset";
    public const string Elevation = "Elevation";
    public const string ElevationAzimutPolarisation = "ElevationAzimutPolarisation";
    public const string Emplacement = "Emplacement";
    public const string EnterLatLon = "EnterLatLon";
    public const string Est = "Est";
    public const string Fermer = "Fermer";
    /// <summary>
    /// Differs from the next key by its ending alone, as Quitter does from QuitterTXT. Both compile
    /// wherever a key is expected, so a mix-up shows only as the wrong sentence on the screen.
    /// </summary>
    public const string Filplomb = "Filplomb";
    public const string FilplombBtn = "FilplombBtn";
    public const string Finalisation = "Finalisation";
    public const string Installation = "Installation";
    public const string InternetAlert = "InternetAlert";
    public const string Later = "Later";
    public const string Lematde = "Lematde";
    /// <summary>
    /// The sentence of the map's refusal banner when a key is set for the map service;
    /// RefusalSentence picks another one when none is.
    /// </summary>
    public const string Leservicedecartes = "Leservicedecartes";
    public const string Localisation = "Localisation";
    public const string Longitude0a180 = "Longitude0a180";
    public const string MailText = "MailText";
    public const string MerciNoter = "MerciNoter";
    public const string Mettezvousen = "Mettezvousen";
    public const string NecessiteBoussole = "NecessiteBoussole";
    public const string Nom = "Nom";
    public const string Nomdusatellite = "Nomdusatellite";
    public const string Non = "Non";
    public const string Noter = "Noter";
    public const string Orientation = "Orientation";
    public const string Orienterlantenne = "Orienterlantenne";
    public const string Ouest = "Ouest";
    public const string Oui = "Oui";
    public const string Outils = "Outils";
    public const string PassezALEtape = "PassezALEtape";
    public const string Pointagedeparabole = "Pointagedeparabole";
    public const string PointsCardinaux = "PointsCardinaux";
    public const string Polarisation = "Polarisation";
    public const string Quitter = "Quitter";
    public const string QuitterTXT = "QuitterTXT";
    public const string Reglerlazimut = "Reglerlazimut";
    public const string Reglerlelevation = "Reglerlelevation";
    public const string Retour = "Retour";
    public const string Sansgyroscopevous = "Sansgyroscopevous";
    /// <summary>
    /// One letter apart from the plural below, and a separate key with its own text.
    /// </summary>
    public const string Satellite = "Satellite";
    public const string Satellites = "Satellites";
    public const string Selectionnezlessatellitesafficher = "Selectionnezlessatellitesafficher";
    public const string Selectionnezpouvoircontinuer = "Selectionnezpouvoircontinuer";
    public const string Suivant = "Suivant";
    public const string Terminer = "Terminer";
    public const string TextePolitique = "TextePolitique";
    public const string Tournerlatete = "Tournerlatete";
    public const string Toutdeselectionner = "Toutdeselectionner";
    public const string Toutselectionner = "Toutselectionner";
    public const string Unenouvelleversion = "Unenouvelleversion";
    public const string Update = "Update";
    public const string Verificationdusupport = "Verificationdusupport";
    public const string Veuillezchoisirunsatellite = "Veuillezchoisirunsatellite";
    public const string Voiciunrecapitulatif = "Voiciunrecapitulatif";
    public const string Vousdevezmaintenant = "Vousdevezmaintenant";
}
