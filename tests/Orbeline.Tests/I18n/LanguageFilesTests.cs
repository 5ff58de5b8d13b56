using Orbeline.Catalogue;
using Orbeline.I18n;
using Orbeline.State;

namespace Orbeline.Tests.I18n;

public sealed class LanguageFilesTests : IDisposable
{
    /// <summary>Every key a screen looks up.</summary>
    private static readonly string[] ScreenKeys =
    [
        "Absencedobstacles", "ActivezServicedelocalisation", "ActivezvotreGPS", "Affinerlesreglages", "Aimez-vous",
        "Annuler", "Apresavoirdesserre", "AstuceCalibration", "Boussole", "Calibration", "CalibrationReussie",
        "CalibrerVotre", "Cesatelliteestinvisible", "ChangerLangue", "Choisissezunsatellite", "Cliquezicipourafficher",
        "Cliquezicipourcentrer", "Cliquezpourchoisirunsatellite", "Commencer", "ConsigneBoussole1", "ConsigneBoussole2",
        "ConsigneBoussole3", "ConsigneBoussole4", "ConsigneRA1", "ConsigneRA2", "ConsigneRA3", "ConsigneRA4",
        "ConsigneRA5", "ConsigneRA6", "ConsigneRA7", "Contact", "Deplacezlemarqueur", "Elevation",
        "ElevationAzimutPolarisation", "Emplacement", "EnterLatLon", "Filplomb", "FilplombBtn", "Finalisation",
        "Ignorer", "Installation", "InternetAlert", "LaCalibrationEst", "Later", "Lematde", "Lessatellitesne",
        "Localisation", "MailText", "MerciNoter", "Mettezvousen", "NecessiteBoussole", "Non", "Noter", "Orientation",
        "Orienterlantenne", "Oui", "Outils", "PassezALEtape", "Polarisation", "PositionnerLaCroix", "Presque",
        "Quitter", "QuitterTXT", "Reglerlazimut", "Reglerlelevation", "Sansgyroscopevous", "Satellites",
        "Selectionnezlessatellitesafficher", "Selectionnezpouvoircontinuer", "Suivezlafleche", "Terminer",
        "Tournerlatete", "Toutdeselectionner", "Toutselectionner", "Update", "Verificationdusupport", "Verifiezquil",
        "Veuillezchoisirunsatellite", "Voiciunrecapitulatif", "Vousdevezmaintenant",
    ];

    /// <summary>Keys of fixed labels that only the layouts' French stood for before; every file carries them too.</summary>
    private static readonly string[] LabelKeys =
    [
        "AjouterUnSatellite", "Azimut", "Est", "Leservicedecartes", "Longitude0a180", "Nom", "Nomdusatellite", "Ouest",
        "Pointagedeparabole", "Satellite", "Unenouvelleversion",
        // The tools screen's own: its buttons, the privacy policy, the debug panel, the compass's letters, the dish's offset.
        "AngleOffset", "Capteurs", "Confidentialite", "EchelleOffset", "Fermer", "PointsCardinaux", "Retour", "Suivant", "TextePolitique",
        // The dish's kind on the elevation panel and a motorised dish's line on the recap.
        "TypeParabole", "ParaboleFixe", "ParaboleMotorisee", "LigneMoteur",
        // The sky view's message for a phone held in landscape.
        "Tenezletelephone",
        // The clinometer's caption on the elevation panel.
        "Inclinaison",
        // What the recap sums up: the satellite and the site.
        "SatelliteChoisi", "SiteInstallation",
        // The compass's written guide: the heading, the turn to make, the tone's band, the magnetic azimuth.
        "CapVrai", "CapMagnetique", "TournezADroite", "TournezAGauche", "SurLAzimut", "AzimutMagnetiqueLigne",
    ];

    /// <summary>Keys of the map's own texts: the caption of a kept copy and the sentences under the grid.</summary>
    private static readonly string[] MapKeys =
    [
        "CarteDesactivee", "CarteEnregistree", "CarteIllisible", "CarteIncomplete", "CarteInjoignable", "CarteTropLente",
    ];

    /// <summary>Keys of what the list's add dialog and the map's banner tell a new user: refusals, removals, an empty list, no key.</summary>
    private static readonly string[] GuidanceKeys =
    [
        "NomManquant", "NomCaracteres", "LongitudeManquante", "LongitudeInvalide", "SatelliteDejaPresent", "AjouteSousHorizon",
        "AucunSatelliteVisible", "RetirerSatellite", "Retirer", "CarteSansCle",
        // Why a typed site is refused.
        "LatitudeManquante", "LongitudeSiteManquante", "LatitudeNonNumerique", "LongitudeNonNumerique", "LatitudeHorsBornes", "LongitudeHorsBornes",
    ];

    /// <summary>Keys of the site dialog's search for a town, and of the recap's sky chart and installation sheet.</summary>
    private static readonly string[] PlanningKeys =
    [
        "RechercherLieu", "RechercherEnLigne", "ChargementLieux", "AucunLieu", "ListeLieuxIllisible", "RechercheEnCours", "RechercheEchouee",
        "AucuneAdresse", "CarteDuCiel", "FicheInstallation", "FicheEnregistree", "FicheNonEnregistree", "CielDepuis", "VueDegagee", "VueMasquee",
        "VueSousHorizon", "LegendeCiel", "AzimutMagnetique", "DeclinaisonMagnetique", "Site", "NotesFiche", "SourceNomsDeLieux",
    ];

    public LanguageFilesTests() => AppRun.Begin();

    public void Dispose() { }

    [Theory]
    [InlineData("LanguageFr")]
    [InlineData("LanguageEn")]
    [InlineData("LanguageEs")]
    [InlineData("LanguagePo")]
    [InlineData("LanguageAl")]
    [InlineData("LanguageIt")]
    public void Every_packaged_language_file_loads_with_every_screen_and_label_key(string file)
    {
        var table = new Lang(Path.Combine("Language", file));

        Assert.True(table.IsLoaded);
        Assert.Equal(80, ScreenKeys.Distinct().Count());
        Assert.Empty(LabelKeys.Intersect(ScreenKeys));
        string[] expected = [.. ScreenKeys, .. LabelKeys, .. MapKeys, .. GuidanceKeys, .. PlanningKeys];
        // Each file holds exactly this set, so the six files hold the same keys.
        var missing = expected.Where(key => !table.Strings.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text));
        Assert.Empty(missing);
        Assert.Empty(table.Strings.Keys.Except(expected)); // a stray key is a typo of a real one
    }

    [Theory]
    [InlineData("Fr", "Annuler")]
    [InlineData("En", "Cancel")]
    [InlineData("Es", "Cancelar")]
    [InlineData("Po", "Cancelar")]
    [InlineData("Al", "Abbrechen")]
    [InlineData("It", "Annulla")]
    [InlineData("Nl", "Annulla")] // any other code reads the Italian file
    [InlineData("", "Annulla")]
    [InlineData("fr", "Annulla")] // codes are compared exactly
    public void The_string_table_follows_the_current_language(string code, string cancel)
    {
        ParametreScript.language = code;
        ParametreScript.InitLanguage();

        Assert.Equal(cancel, ParametreScript.getString("Annuler"));
    }

    [Fact]
    public void A_key_the_table_lacks_answers_question_marks_and_logs_it()
    {
        ParametreScript.language = "En";
        ParametreScript.InitLanguage();

        Assert.Equal("???????", ParametreScript.getString("reglerlazimut")); // keys are case-sensitive
        Assert.True(Orbeline.Engine.Log.Contains(
            "OrbelineLog ParametreScript getString : The specified string does not exist Or init failed: reglerlazimut"));
        Assert.Equal("Set the azimuth", ParametreScript.getString("Reglerlazimut"));
    }

    [Fact]
    public void The_first_lookup_loads_the_table_when_none_is_installed()
    {
        ParametreScript.language = "Al";
        Assert.Null(ParametreScript.lang);

        Assert.Equal("Kompass", ParametreScript.getString("Boussole"));
        Assert.NotNull(ParametreScript.lang);
    }

    [Fact]
    public void A_failed_load_keeps_the_table_in_use()
    {
        ParametreScript.language = "En";
        ParametreScript.InitLanguage();
        var before = ParametreScript.lang;

        ParametreScript.InstallLanguage(new Lang(Path.Combine("Language", "LanguageXx")));

        Assert.Same(before, ParametreScript.lang);
        Assert.Equal("Cancel", ParametreScript.getString("Annuler"));
    }
}
