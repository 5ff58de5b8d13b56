using Orbeline.Catalogue;

namespace Orbeline.I18n;

/// <summary>
/// The language keys the screens look up, each named as itself so that a key reads the same in the code
/// and in the language files.
/// </summary>
public static class StringKeys
{
    public const string ActivezServicedelocalisation = "ActivezServicedelocalisation";
    public const string AjouterUnSatellite = "AjouterUnSatellite";
    public const string Annuler = "Annuler";
    public const string Azimut = "Azimut";
    public const string Cesatelliteestinvisible = "Cesatelliteestinvisible";
    public const string ChangerLangue = "ChangerLangue";
    public const string Choisissezunsatellite = "Choisissezunsatellite";
    public const string Cliquezicipourafficher = "Cliquezicipourafficher";
    public const string Cliquezicipourcentrer = "Cliquezicipourcentrer";
    public const string Cliquezpourchoisirunsatellite = "Cliquezpourchoisirunsatellite";
    public const string Deplacezlemarqueur = "Deplacezlemarqueur";
    public const string Elevation = "Elevation";
    public const string Emplacement = "Emplacement";
    public const string EnterLatLon = "EnterLatLon";
    public const string Est = "Est";
    public const string Installation = "Installation";
    public const string InternetAlert = "InternetAlert";
    public const string Later = "Later";
    public const string Leservicedecartes = "Leservicedecartes";
    public const string Localisation = "Localisation";
    public const string Longitude0a180 = "Longitude0a180";
    public const string Nom = "Nom";
    public const string Nomdusatellite = "Nomdusatellite";
    public const string Ouest = "Ouest";
    public const string Outils = "Outils";
    public const string PassezALEtape = "PassezALEtape";
    public const string Pointagedeparabole = "Pointagedeparabole";
    public const string Polarisation = "Polarisation";
    public const string Satellite = "Satellite";
    public const string Satellites = "Satellites";
    public const string Selectionnezlessatellitesafficher = "Selectionnezlessatellitesafficher";
    public const string Selectionnezpouvoircontinuer = "Selectionnezpouvoircontinuer";
    public const string Toutdeselectionner = "Toutdeselectionner";
    public const string Toutselectionner = "Toutselectionner";
    public const string Unenouvelleversion = "Unenouvelleversion";
    public const string Update = "Update";
    public const string Veuillezchoisirunsatellite = "Veuillezchoisirunsatellite";
}
