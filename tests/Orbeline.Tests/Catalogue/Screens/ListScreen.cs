using System.Globalization;
using System.Text;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Screens.SatelliteList;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Tests.Catalogue.Screens;

/// <summary>Opens the list screen on the headless host with a chosen mode, site and catalogue.</summary>
internal static class ListScreen
{
    public static readonly GoogleMapLocation Paris = new(48.85, 2.35);

    /// <summary>
    /// A started app on scene 2. <paramref name="catalogue"/> replaces the packaged catalogue (null keeps it);
    /// <paramref name="prepare"/> runs after the start-up, so the preferences it writes survive.
    /// </summary>
    public static TestApp Open(bool chooseOne, GoogleMapLocation? site, string? catalogue = null, Action<TestApp>? prepare = null,
        string? home = null)
    {
        var t = new TestApp(home: home);
        ParametreScript.TryStartUp(t.prefs);
        ParametreScript.centerLocation = site;
        ParametreScript.isChoosingOneSatScene = chooseOne;
        prepare?.Invoke(t);
        t.Open(SceneIndex.SatelliteList);
        // The screen reads its catalogue when it starts, on the first frame.
        if (catalogue != null) Script(t).m_SatellitesFile = catalogue;
        return t;
    }

    public static LoadSatListScript Script(TestApp t) => t.scene.FindObjectOfType<LoadSatListScript>()!;

    /// <summary>Runs frames until every button is made and the screen has faded in.</summary>
    public static void WaitForBuilder(TestApp t)
    {
        t.driver.Step();
        for (int i = 0; i < 3000 && Script(t).isBuilding; i++) t.driver.Step();
        Assert.False(Script(t).isBuilding, "the builder ends");
        // The buttons' captions are set on their first frame; touches reach the list once the fader is clear.
        t.driver.Step();
        var fader = SceneFadeInOut2.Find(t.scene)!;
        for (int i = 0; i < 600 && fader.sceneStarting; i++) t.driver.Step();
        Assert.False(fader.sceneStarting, "the fade-in ends");
    }

    /// <summary>The satellite buttons in list order.</summary>
    public static List<SelectSatScript> Buttons(TestApp t)
    {
        var content = t.scene.FindWithTag(Ui.ContentTag)!.transform;
        var buttons = new List<SelectSatScript>();
        for (int i = 0; i < content.childCount; i++)
        {
            var go = content.GetChild(i).gameObject;
            if (!go.isDestroyed && go.GetComponent<SelectSatScript>() is { } select) buttons.Add(select);
        }
        return buttons;
    }

    public static Button ButtonOf(SelectSatScript select) => select.GetComponent<Button>()!;

    public static string CaptionOf(SelectSatScript select) => select.GetComponentInChildren<Text>()!.text;

    /// <summary>A catalogue of N satellites "Sat i" at i + 1 degrees east.</summary>
    public static string NumberedCatalogue(int count)
    {
        var text = new StringBuilder();
        for (int i = 0; i < count; i++) text.Append(CultureInfo.InvariantCulture, $"Sat {i};{i + 1};E|");
        return text.ToString();
    }

    /// <summary>Taps a satellite button where it is on screen (the copies all carry the template's name).</summary>
    public static void Tap(TestApp t, SelectSatScript select) =>
        t.driver.TapAt(select.GetComponent<RectTransform>()!.screenRect.center);

    /// <summary>Stores a chosen satellite as a tap on its button would.</summary>
    public static void Choose(TestApp t, string name, float longitude, string side)
    {
        t.prefs.SetString("satName", name);
        t.prefs.SetFloat("satLongitude", longitude);
        t.prefs.SetString("satEW", side);
    }

    /// <summary>Drags the list up until the button lies wholly inside the viewport.</summary>
    public static void ScrollIntoView(TestApp t, SelectSatScript select)
    {
        var viewport = t.scene.Find("m_ScrollView")!.GetComponent<RectTransform>()!;
        var rect = select.GetComponent<RectTransform>()!;
        for (int i = 0; i < 100 && rect.screenRect.yMax > viewport.screenRect.yMax; i++)
            t.driver.Drag("m_ScrollView", 0, -Math.Min(600f, rect.screenRect.yMax - viewport.screenRect.yMax + 200f));
        Assert.True(rect.screenRect.y >= viewport.screenRect.y && rect.screenRect.yMax <= viewport.screenRect.yMax,
            "the button is scrolled into view");
    }

    public static void WaitForScene(TestApp t, int buildIndex)
    {
        for (int i = 0; i < 600 && t.scene.buildIndex != buildIndex; i++) t.driver.Step();
        Assert.Equal(buildIndex, t.scene.buildIndex);
    }
}
