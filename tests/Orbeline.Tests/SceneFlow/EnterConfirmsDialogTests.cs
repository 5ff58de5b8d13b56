/*
 * Drives dialogs with the Enter key and checks what the confirming button would have done. The
 * tests cover a dialog whose input is accepted, the same dialog with input that is refused, one
 * that adds to the stored list, and a message with a single button. Each opens its screen through
 * a kit, fills the fields, presses Enter and runs two frames before looking at the result.
 */
using Orbeline.Engine;
using Orbeline.Screens.Tools;
using Orbeline.State;
using Orbeline.Tests.Catalogue.Screens;
using Orbeline.Tests.Screens;
using Orbeline.Tests.Screens.Tools;

namespace Orbeline.Tests.SceneFlow;

/// <summary>Enter answers the dialog in front as its default button: the confirming answer of two, the only button of one.</summary>
public sealed class EnterConfirmsDialogTests
{
    [Fact]
    public void Enter_after_typing_the_coordinates_confirms_them_and_closes_the_dialog()
    {
        using var t = MainScreenKit.Open();
        t.driver.Tap("ShowEnterLatLongMsg");
        // Typed as the keyboard types, into the focused field: Enter ends the edit and confirms.
        t.driver.Tap("m_LatitudeIn");
        // The text goes to whichever field has the focus, so each field is tapped first, and a
        // frame is run to take the text in before the focus moves on.
        t.runtime.input.Type("48.85");
        t.driver.Step();
        t.driver.Tap("m_LongitudeIn");
        t.runtime.input.Type("2.35");
        t.driver.Step();

        t.driver.PressEnter();
        t.driver.Frames(2);

        Assert.False(t.driver.Require("m_EnterLatLongMsg").activeInHierarchy);
        // Rounded to four decimals so that a tiny conversion error does not fail the test.
        Assert.Equal((48.85, 2.35), (Math.Round(ParametreScript.centerLocation!.latitude, 4), Math.Round(ParametreScript.centerLocation.longitude, 4)));
    }

    [Fact]
    public void Enter_on_coordinates_that_do_not_hold_keeps_the_dialog_open_as_its_OK_would()
    {
        using var t = MainScreenKit.Open();
        t.driver.Tap("ShowEnterLatLongMsg");
        // An empty latitude is not a coordinate. Confirming must therefore leave the dialog open,
        // whereas cancelling would close it, which is how the test tells the two answers apart.
        t.driver.Type("m_LatitudeIn", "");

        t.driver.PressEnter();
        t.driver.Frames(2);

        Assert.True(t.driver.Require("m_EnterLatLongMsg").activeInHierarchy, "Enter cancelled instead of confirming");
    }

    [Fact]
    public void Enter_in_the_add_dialog_adds_the_satellite()
    {
        var t = ListScreen.Open(chooseOne: true, site: null, "Catalogue;1;E|");
        using (t)
        {
            ListScreen.WaitForBuilder(t);
            t.driver.Tap("m_AddSatBtn");
            t.driver.Type("m_AddSatDialogName", "My sat");
            t.driver.Type("m_AddSatDialogLong", "7");

            t.driver.PressEnter();
            t.driver.Frames(2);

            Assert.False(t.driver.Require("m_AddSatDialog").activeInHierarchy);
            // An added satellite is stored as its name and longitude joined by a semicolon, so
            // this checks that both fields reached the preferences and not just that the dialog
            // closed.
            Assert.Contains("My sat;7", t.prefs.GetString("addedSats"));
        }
    }

    [Fact]
    public void Enter_closes_a_message_by_its_only_button()
    {
        using var t = ToolsKit.OpenForParis(ToolCode.Compass, moreServices: (s, _) => s.Register<Orbeline.Platform.Device.ICompass>(new FakeCompass { present = false }));
        Assert.True(t.driver.Require("m_MessageCompass").activeInHierarchy);

        t.driver.PressEnter();
        t.driver.Frames(2);

        Assert.False(t.driver.Require("m_MessageCompass").activeInHierarchy);
    }
}
