using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.State;

namespace Orbeline.Tests.Catalogue.Screens;

public sealed class AddSatelliteDialogTests
{
    private const string Key = PreferenceKeys.AddedSatellites;
    private static readonly Color Error = new(1f, 0.4f, 0.4f, 1f);

    private static TestApp OpenWithDialog(string catalogue = "Catalogue;1;E|")
    {
        var t = ListScreen.Open(chooseOne: true, site: null, catalogue);
        ListScreen.WaitForBuilder(t);
        t.driver.Tap("m_AddSatBtn");
        Assert.True(t.scene.Find("m_AddSatDialog")!.activeInHierarchy);
        return t;
    }

    private static void Enter(TestApp t, string name, string longitude, bool east)
    {
        t.driver.Type("m_AddSatDialogName", name);
        t.driver.Type("m_AddSatDialogLong", longitude);
        t.driver.SetToggle("m_AddSatDialogOrient", east);
        t.driver.Tap("AddSatDialogValidate");
    }

    private static Color Background(TestApp t, string input) => t.scene.FindIncludingInactive(input)!.GetComponent<InputField>()!.image!.color;

    [Theory]
    [InlineData("", "", true, false)]            // the name is checked first
    [InlineData("Sat", "", false, true)]
    [InlineData("Sat", "abc", false, true)]
    [InlineData("Sat", "0", false, true)]
    [InlineData("Sat", "-5", false, true)]
    [InlineData("Sat", "180.5", false, true)]
    [InlineData("Sat;X", "19.2", true, false)]   // would make the record unreadable
    [InlineData("Sat|X", "19.2", true, false)]   // would split the record in two
    public void A_refused_entry_marks_the_faulty_input_and_stores_nothing(string name, string longitude, bool nameMarked, bool longitudeMarked)
    {
        using var t = OpenWithDialog();
        Enter(t, name, longitude, east: true);

        Assert.Equal(nameMarked ? Error : Color.white, Background(t, "m_AddSatDialogName"));
        Assert.Equal(longitudeMarked ? Error : Color.white, Background(t, "m_AddSatDialogLong"));
        Assert.False(t.prefs.HasKey(Key));
        Assert.True(t.scene.Find("m_AddSatDialog")!.activeInHierarchy);
        Assert.Equal(name, t.scene.Find("m_AddSatDialogName")!.GetComponent<InputField>()!.text);
    }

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
        Assert.Equal("First", t.scene.Find("m_AddSatDialogName")!.GetComponent<InputField>()!.text);
        Enter(t, "Second", "200", east: false);
        Assert.Equal(Error, Background(t, "m_AddSatDialogLong"));
        Enter(t, "Second", "20", east: false);
        Assert.Equal(Color.white, Background(t, "m_AddSatDialogLong"));

        Assert.Equal("Second;20;W|First;10;E|", t.prefs.GetString(Key));
        ListScreen.WaitForBuilder(t);
        Assert.Equal(new[] { "Second", "First", "Catalogue" }, ListScreen.Buttons(t).Select(b => b.satName));
    }

    [Theory]
    [InlineData("Fr", "+  Ajouter un satellite", "Ajouter un satellite", "Nom", "Nom du satellite", "Longitude (0 à 180°)", "Ouest", "Est", "Annuler")]
    [InlineData("En", "+  Add a satellite", "Add a satellite", "Name", "Satellite name", "Longitude (0 to 180°)", "West", "East", "Cancel")]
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
        Assert.Equal(captions, paths.Select(path => FrameDriver.TextOf(t.driver.Require(path))));
    }

    [Fact]
    public void Cancel_hides_the_dialog_and_stores_nothing()
    {
        using var t = OpenWithDialog();
        t.driver.Type("m_AddSatDialogName", "Sat");
        t.driver.Type("m_AddSatDialogLong", "19.2");
        t.driver.Tap("HideAddSatDialog");
        Assert.False(t.scene.FindIncludingInactive("m_AddSatDialog")!.activeSelf);
        Assert.False(t.prefs.HasKey(Key));
    }
}
