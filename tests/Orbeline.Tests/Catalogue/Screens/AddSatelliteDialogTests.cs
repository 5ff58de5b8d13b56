/*
 * Drives the list screen's add-a-satellite dialog by simulated typing and taps, then checks the
 * tint, the reason, the stored record and the rebuilt list. OpenWithDialog starts the screen on a
 * one-satellite catalogue with the dialog open, and Enter fills the fields and confirms. A refused
 * entry leaves the dialog open for another try. An accepted one hides it and makes the list fill
 * again, so ListScreen.WaitForBuilder must run before a test reads the buttons or taps the add
 * button. No site is set, so the horizon hides nothing, not even a satellite at 180 degrees.
 */
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.State;

namespace Orbeline.Tests.Catalogue.Screens;

public sealed class AddSatelliteDialogTests
{
    /// <summary>
    /// Holds the added satellites as "name;longitude;side|" records, newest first. The key is
    /// absent until a first entry is accepted, so HasKey is enough to show that nothing was stored.
    /// </summary>
    private const string Key = PreferenceKeys.AddedSatellites;
    /// <summary>
    /// The tint of a refused input, compared exactly with the image's colour; an unmarked input is
    /// plain white.
    /// </summary>
    private static readonly Color Error = new(1f, 0.4f, 0.4f, 1f);

    /// <summary>
    /// The language is set in prepare, which ListScreen.Open runs after the start-up and before the
    /// scene opens, so the screen starts with it already in place.
    /// </summary>
    private static TestApp OpenWithDialog(string catalogue = "Catalogue;1;E|", string language = "Fr")
    {
        var t = ListScreen.Open(chooseOne: true, site: null, catalogue, prepare: _ =>
        {
            ParametreScript.language = language;
            ParametreScript.InitLanguage();
        });
        ListScreen.WaitForBuilder(t);
        t.driver.Tap("m_AddSatBtn");
        Assert.True(t.scene.Find("m_AddSatDialog")!.activeInHierarchy);
        return t;
    }

    /// <summary>
    /// Needs the dialog open. Type replaces what a field held, so a second call after a refusal or
    /// a reopening starts from clean text. The last tap only asks for validation; the caller checks
    /// whether the entry was accepted.
    /// </summary>
    private static void Enter(TestApp t, string name, string longitude, bool east)
    {
        t.driver.Type("m_AddSatDialogName", name);
        t.driver.Type("m_AddSatDialogLong", longitude);
        t.driver.SetToggle("m_AddSatDialogOrient", east);
        t.driver.Tap("AddSatDialogValidate");
    }

    /// <summary>
    /// Looks among inactive objects too, because an accepted entry hides the dialog and its tint is
    /// still read afterwards.
    /// </summary>
    private static Color Background(TestApp t, string input) => t.scene.FindIncludingInactive(input)!.GetComponent<InputField>()!.image!.color;

    /// <summary>
    /// The two flags say which input must be tinted. The checks stop at the first fault: with both
    /// fields empty, only the name is marked. The longitude range leaves out 0 and includes 180, so
    /// 180.5 is refused here while 180 is accepted in a later test.
    /// </summary>
    [Theory]
    [InlineData("", "", true, false, "Enter the satellite's name.")]            // the name is checked first
    [InlineData("   ", "19.2", true, false, "Enter the satellite's name.")]     // spaces only would make a blank button
    [InlineData("Sat", "", false, true, "Enter the satellite's longitude in degrees (for example 19.2).")]
    [InlineData("Sat", "abc", false, true, "The longitude is a number of degrees above 0 and up to 180 (for example 19.2).")]
    [InlineData("Sat", "0", false, true, "The longitude is a number of degrees above 0 and up to 180 (for example 19.2).")]
    [InlineData("Sat", "-5", false, true, "The longitude is a number of degrees above 0 and up to 180 (for example 19.2).")]
    [InlineData("Sat", "180.5", false, true, "The longitude is a number of degrees above 0 and up to 180 (for example 19.2).")]
    [InlineData("Sat;X", "19.2", true, false, "The name cannot hold “;” or “|”.")]   // would make the record unreadable
    [InlineData("Sat|X", "19.2", true, false, "The name cannot hold “;” or “|”.")]   // would split the record in two
    // The catalogue's own satellite, its longitude written another way and a space after the name: two identical buttons.
    [InlineData("Catalogue ", "1,0", true, false, "This satellite is already in the list, with this name, longitude and side.")]
    public void A_refused_entry_marks_the_faulty_input_says_why_and_stores_nothing(string name, string longitude, bool nameMarked,
        bool longitudeMarked, string reason)
    {
        // English, because the reasons are compared word for word.
        using var t = OpenWithDialog(language: "En");
        Enter(t, name, longitude, east: true);

        Assert.Equal(nameMarked ? Error : Color.white, Background(t, "m_AddSatDialogName"));
        Assert.Equal(longitudeMarked ? Error : Color.white, Background(t, "m_AddSatDialogLong"));
        Assert.Equal(reason, ListScreen.Script(t).m_AddSatDialogError!.text);
        Assert.True(t.driver.Require("m_AddSatDialogError").activeInHierarchy);
        Assert.False(t.prefs.HasKey(Key));
        Assert.True(t.scene.Find("m_AddSatDialog")!.activeInHierarchy);
        // The typed text stays exactly as entered, outer spaces included, so the user can correct
        // it in place.
        Assert.Equal(name, t.scene.Find("m_AddSatDialogName")!.GetComponent<InputField>()!.text);
        // A marked field that is empty shows no hint: on the tint a hint would read as a typed value.
        foreach (string input in new[] { "m_AddSatDialogName", "m_AddSatDialogLong" })
        {
            var field = t.driver.Require(input).GetComponent<InputField>()!;
            bool marked = field.image!.color == Error;
            // With both fields empty, the name is marked and hides its hint, while the longitude
            // is unmarked and keeps its own.
            Assert.Equal(field.text.Length == 0 && !marked, field.placeholder!.gameObject.activeSelf);
        }
    }

    /// <summary>
    /// Each row is tried after "Mine" at 19.2 E. It is refused only when the trimmed name, the
    /// longitude as a number and the side all match.
    /// </summary>
    [Theory]
    [InlineData("Mine", "19.20", true, true)]     // the same number written another way
    [InlineData(" Mine ", "19.2", true, true)]    // spaces no caption shows
    [InlineData("Mine", "19.2", false, false)]    // the other side is another satellite
    [InlineData("mine", "19.2", true, false)]     // names that differ in case are two satellites
    public void A_satellite_added_before_cannot_be_added_again(string again, string longitude, bool east, bool refused)
    {
        using var t = OpenWithDialog();
        Enter(t, "Mine", "19.2", east: true);
        // The first addition refills the list; the add button is tapped only once that is done.
        ListScreen.WaitForBuilder(t);
        t.driver.Tap("m_AddSatBtn");
        Enter(t, again, longitude, east);

        // Find can give null for a hidden dialog, and comparing with true turns that into false,
        // meaning the entry was accepted.
        Assert.Equal(refused, t.scene.Find("m_AddSatDialog")?.activeInHierarchy == true);
        Assert.Equal(refused ? 1 : 2, RecordList.Read(t.prefs.GetString(Key)).Count);
    }

    /// <summary>
    /// The record keeps the typed text except that a comma becomes a point: "19,2" is stored as
    /// 19.2, and " 7.5 " keeps its spaces yet reads back as 7.5. The row with 180 proves that the
    /// upper limit is included.
    /// </summary>
    [Theory]
    [InlineData("Sat", "19,2", true, "Sat;19.2;E|", 19.2f)]
    [InlineData("Sat", "180", false, "Sat;180;W|", 180f)]
    [InlineData("Sat", " 7.5 ", true, "Sat; 7.5 ;E|", 7.5f)]
    public void An_accepted_entry_is_stored_as_typed_with_a_point_and_listed_first(string name, string longitude, bool east,
        string record, float readBack)
    {
        using var t = OpenWithDialog();
        Enter(t, name, longitude, east);

        Assert.Equal(record, t.prefs.GetString(Key));
        Assert.False(t.scene.FindIncludingInactive("m_AddSatDialog")!.activeSelf);
        ListScreen.WaitForBuilder(t);
        var buttons = ListScreen.Buttons(t);
        // The added satellite comes before the catalogue's own, whatever its longitude.
        Assert.Equal(new[] { name, "Catalogue" }, buttons.Select(b => b.satName));
        Assert.Equal(readBack, buttons[0].satLongitude);
    }

    [Fact]
    public void A_second_addition_goes_in_front_and_a_corrected_entry_clears_the_mark()
    {
        using var t = OpenWithDialog();
        Enter(t, "First", "10", east: true);
        ListScreen.WaitForBuilder(t);

        t.driver.Tap("m_AddSatBtn");
        Assert.True(t.scene.Find("m_AddSatDialog")?.activeInHierarchy, "the dialog opens again");
        // The reopened dialog still holds the last name, so the next entry has to overwrite it.
        Assert.Equal("First", t.scene.Find("m_AddSatDialogName")!.GetComponent<InputField>()!.text);
        // 200 is above 180, so this is refused and the dialog stays open; the corrected entry
        // follows without another tap on the add button.
        Enter(t, "Second", "200", east: false);
        Assert.Equal(Error, Background(t, "m_AddSatDialogLong"));
        Enter(t, "Second", "20", east: false);
        Assert.Equal(Color.white, Background(t, "m_AddSatDialogLong"));

        // The new record is written in front of the old one, and the refused try at 200 left no
        // trace.
        Assert.Equal("Second;20;W|First;10;E|", t.prefs.GetString(Key));
        ListScreen.WaitForBuilder(t);
        Assert.Equal(new[] { "Second", "First", "Catalogue" }, ListScreen.Buttons(t).Select(b => b.satName));
    }

    /// <summary>
    /// The third value names the input that gets the tint, the fourth a text that makes it valid.
    /// The "0,5" row shows that a comma is accepted while typing as well.
    /// </summary>
    [Theory]
    [InlineData("", "19.2", "m_AddSatDialogName", "Sat")]
    [InlineData("Sat;X", "19.2", "m_AddSatDialogName", "SatX")]
    [InlineData("Sat", "200", "m_AddSatDialogLong", "20")]
    [InlineData("Sat", "", "m_AddSatDialogLong", "0,5")]
    public void A_refused_field_loses_its_tint_and_its_reason_once_its_text_is_valid(string name, string longitude, string refused, string corrected)
    {
        using var t = OpenWithDialog(language: "En");
        Enter(t, name, longitude, east: true);
        Assert.Equal(Error, Background(t, refused));

        // Still wrong while typing: the tint stays.
        t.driver.Type(refused, refused == "m_AddSatDialogName" ? "  " : "abc");
        Assert.Equal(Error, Background(t, refused));
        // There is no tap on the confirm button: the change of text alone must clear the tint and
        // the reason.
        t.driver.Type(refused, corrected);

        Assert.Equal(Color.white, Background(t, refused));
        Assert.Equal("", ListScreen.Script(t).m_AddSatDialogError!.text);
        Assert.False(t.prefs.HasKey(Key)); // nothing stored until confirmed
    }

    /// <summary>
    /// The eight strings after the language are gathered into captions and must stand in the same
    /// order as paths below.
    /// </summary>
    [Theory]
    [InlineData("Fr", "+  Ajouter un satellite", "Ajouter un satellite", "Nom", "Nom du satellite", "Longitude (plus de 0, jusqu'à 180°)", "Ouest", "Est", "Annuler")]
    [InlineData("En", "+  Add a satellite", "Add a satellite", "Name", "Satellite name", "Longitude (above 0, up to 180°)", "West", "East", "Cancel")]
    public void The_add_button_and_the_dialog_speak_the_current_language(string language, params string[] captions)
    {
        using var t = ListScreen.Open(chooseOne: true, site: null, "Catalogue;1;E|", prepare: _ =>
        {
            ParametreScript.language = language;
            ParametreScript.InitLanguage();
        });
        ListScreen.WaitForBuilder(t);
        t.driver.Tap("m_AddSatBtn");

        string[] paths =
        [
            "m_AddSatBtn/Text", "m_AddSatDialog/Box/Title", "m_AddSatDialog/Box/NameCaption", "m_AddSatDialogName/Placeholder",
            "m_AddSatDialog/Box/LongitudeCaption", "m_AddSatDialog/Box/WestCaption", "m_AddSatDialog/Box/EastCaption", "HideAddSatDialog/Text",
        ];
        // Compared position by position, so a caption added to the dialog needs an entry in paths
        // and in both rows.
        Assert.Equal(captions, paths.Select(path => FrameDriver.TextOf(t.driver.Require(path))));
    }

    [Fact]
    public void Cancel_hides_the_dialog_and_stores_nothing()
    {
        // The entry typed here would be accepted, so the missing key is due to the cancel and not
        // to a refusal.
        using var t = OpenWithDialog();
        t.driver.Type("m_AddSatDialogName", "Sat");
        t.driver.Type("m_AddSatDialogLong", "19.2");
        t.driver.Tap("HideAddSatDialog");
        Assert.False(t.scene.FindIncludingInactive("m_AddSatDialog")!.activeSelf);
        Assert.False(t.prefs.HasKey(Key));
    }
}
