/*
 * Checks which panel, labels and bindings the tools screen has for a given start state, and where
 * its buttons lead. ToolsKit.Open writes the static ParametreScript state, loads the Tools scene
 * and steps past the fade-in; the tests then tap through the frame driver and read panel
 * visibility, scene index, preferences or the log. The static state has to be in place before the
 * scene loads, since it decides which panel opens. A scene change that fades needs UntilNextScene
 * before its result can be read.
 */
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Screens.Tools;
using Orbeline.State;
using static Orbeline.Tests.Screens.Tools.ToolsKit;

namespace Orbeline.Tests.Screens.Tools;

public sealed class ToolsHubTests
{
    /// <summary>
    /// Indexed like the tool codes 0 to 5 below, so a new panel has to be added here too, or the
    /// "alone" check will not see it.
    /// </summary>
    private static readonly string[] Panels = ["mainCanvas", "filCanvas", "m_PolarisationCanvas", "m_ElavationCanvas", "m_CompassCanvas", "m_FinalisationCanvas"];

    /// <summary>
    /// Codes 0 to 5 have a panel of their own; 7 and -1 match none of the six and fall back to the
    /// hub's mainCanvas.
    /// </summary>
    [Theory]
    [InlineData(0, "mainCanvas")]
    [InlineData(1, "filCanvas")]
    [InlineData(2, "m_PolarisationCanvas")]
    [InlineData(3, "m_ElavationCanvas")]
    [InlineData(4, "m_CompassCanvas")]
    [InlineData(5, "m_FinalisationCanvas")]
    [InlineData(7, "mainCanvas")]
    [InlineData(-1, "mainCanvas")]
    public void The_tool_code_opens_its_panel_alone_and_is_reset_so_the_next_visit_opens_the_hub(int toolCode, string panel)
    {
        using var t = Open(toolCode);

        // Filtering all six panels and comparing with a one-item list proves two things at once:
        // the wanted panel is active and the other five are not.
        Assert.Equal([panel], Panels.Where(p => Shown(t, p)));
        // Open wrote toolCode into this static field, so finding Hub here means the screen
        // consumed the code while it opened.
        Assert.Equal(ToolCode.Hub, ParametreScript.toolToLoad);
    }

    [Fact]
    public void The_layout_binds_every_widget_and_picture_the_screens_controllers_name()
    {
        using var t = Open(ToolCode.Hub);
        var unbound = new List<string>();
        t.scene.Walk(go =>
        {
            // The namespace filter keeps the screen's own controllers and leaves out engine
            // behaviours, whose fields may be null by design.
            foreach (var behaviour in go.components.OfType<Behaviour>().Where(b => b.GetType().Namespace == typeof(ToolsScript).Namespace))
                foreach (var field in behaviour.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                {
                    // Only references the layout is expected to fill are checked: components, game
                    // objects, textures and sound clips. A null in a field of another type, such
                    // as a string, is not reported.
                    bool widget = typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(GameObject)
                        || field.FieldType == typeof(Texture2D) || field.FieldType == typeof(Orbeline.Platform.Audio.PcmClip);
                    if (widget && field.GetValue(behaviour) is null) unbound.Add(behaviour.GetType().Name + "." + field.Name);
                }
        });
        Assert.Empty(unbound);
    }

    [Theory]
    [InlineData(nameof(ToolsScript.FilAPlombPressed), "filCanvas")]
    [InlineData(nameof(ToolsScript.CompassPressed), "m_CompassCanvas")]
    public void The_hub_reloads_the_screen_on_the_tool_it_names(string button, string panel)
    {
        using var t = Open(ToolCode.Hub);
        t.driver.Tap(button);
        // The wait compares scene objects by reference, so reloading Tools from Tools counts as a
        // change although the build index stays the same.
        UntilNextScene(t);

        Assert.Equal(SceneIndex.Tools, t.scene.buildIndex);
        Assert.True(Shown(t, panel));
        Assert.False(Shown(t, "mainCanvas"));
    }

    [Fact]
    public void The_sky_view_opens_from_the_hub_and_its_back_returns_to_the_hub()
    {
        using var t = Open(ToolCode.Hub);
        t.driver.Tap(nameof(ToolsScript.SatellitesPressed));
        UntilNextScene(t);
        Assert.Equal(SceneIndex.SkyView, t.scene.buildIndex);
        // The sky view's back key relies on this value to know where to return, which the second
        // half of the test exercises.
        Assert.Equal(SceneIndex.Tools, ParametreScript.previousLevel);
        Assert.True(Log.Contains("Tools: sky view opened from scene 3"));

        t.driver.PressBack();
        UntilNextScene(t);
        Assert.Equal(SceneIndex.Tools, t.scene.buildIndex);
        Assert.True(Shown(t, "mainCanvas"));
    }

    [Fact]
    public void The_docks_installation_button_loads_the_main_screen_at_once()
    {
        using var t = Open(ToolCode.Hub);
        t.driver.Tap(nameof(ToolsScript.InstallBtnDown));
        // Read straight after the tap, without UntilNextScene: a button that started a fade
        // instead would still be on Tools here and fail.
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
    }

    [Fact]
    public void The_main_screens_tools_button_opens_the_hub_even_with_a_tool_code_left_over()
    {
        // The leftover code is written only after the main screen has opened, so what is tested is
        // that the tools button itself overrides it.
        using var t = MainScreenKit.Open(before: _ =>
        {
            ParametreScript.isListSceneVisited = true;
            ParametreScript.isRASceneVisited = true;
        });
        // As when the recap's Home was overtaken by a back key during its fade.
        ParametreScript.toolToLoad = ToolCode.Recap;

        t.driver.Tap("ToolsBtnDown");

        Assert.Equal(SceneIndex.Tools, t.scene.buildIndex);
        Assert.True(Shown(t, "mainCanvas"));
        Assert.False(Shown(t, "m_FinalisationCanvas"));
    }

    /// <summary>
    /// The label is the edition suffix, a space, the language, then the version with two decimals.
    /// OrbelineAl in Italian gives "Al It V 3.20"; an identifier without a known suffix gives an
    /// empty edition, which leaves the leading space in " Es V 3.20".
    /// </summary>
    [Theory]
    [InlineData("com.Mervanto.OrbelineEn", "En", "En En V 3.20")]
    [InlineData("com.Mervanto.Orbeline", "Fr", " Fr V 3.20")]
    [InlineData("com.Mervanto.OrbelineAl", "It", "Al It V 3.20")]
    [InlineData("org.example.other", "Es", " Es V 3.20")]
    public void The_version_label_names_the_edition_the_language_and_the_version(string identifier, string language, string label)
    {
        using var t = Open(ToolCode.Hub, language: language,
            moreServices: (s, _) => s.Register<IAppFacts>(new FakeFacts { Identifier = identifier }));
        Assert.Equal(label, TextOf(t, "m_versionText"));
    }

    [Theory]
    [InlineData("Fr")]
    [InlineData("En")]
    [InlineData("Es")]
    [InlineData("Po")]
    [InlineData("Al")]
    [InlineData("It")]
    public void Every_label_of_the_screen_reads_its_languages_text(string language)
    {
        using var t = Open(ToolCode.Hub, language: language);
        // In French the layout's own texts stay: they must be the French file's.
        var french = new Orbeline.I18n.Lang(Path.Combine("Language", "LanguageFr")).Strings;

        var wrong = new List<string>();
        t.scene.Walk(go =>
        {
            // Skips objects without a Text and labels without a key, such as those whose text is
            // set by code.
            if (go.GetComponent<Text>() is not { key: { } key } label) return;
            string expected = language == "Fr" ? french[key] : ParametreScript.getString(key);
            if (label.text != expected) wrong.Add(go.name + " (" + key + "): " + label.text);
        });
        Assert.Empty(wrong);
        // A key missing from a language file could yield the same fallback text on both sides of
        // the comparison above, so the lookup's log message is checked as well.
        Assert.DoesNotContain(Log.Lines(), line => line.Contains("The specified string does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_on_the_tools_screen_forgets_the_satellite_and_stops_the_location_service()
    {
        var location = new FakeLocation();
        // OpenForParis stores the three satellite preferences first; without them the key checks
        // after the quit would pass on an empty store.
        using var t = OpenForParis(ToolCode.Hub, moreServices: (s, _) => s.Register<ILocationService>(location));
        t.runtime.Quit();

        Assert.False(t.prefs.HasKey("satName") || t.prefs.HasKey("satLongitude") || t.prefs.HasKey("satEW"));
        // Exactly one stop: neither a missing call nor a repeated one passes.
        Assert.Equal(1, location.stops);
    }
}
