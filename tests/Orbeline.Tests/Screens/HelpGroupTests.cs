/*
 * Exercises AutoFadeInOutScript, which fades a group of widgets in, holds it and then fades it out
 * and hides it. OpenGroups builds a small scene of three such groups behind one message panel, and
 * the tests advance the frames and read opacity and active state. The groups share the static
 * showingNum, which lengthens the hold of each later group, so the order in which they are shown
 * matters.
 */
using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Tests.Screens;

public sealed class HelpGroupTests
{
    private const int TestScene = 40;

    /// <summary>
    /// Filled by the scene's builder, so panel and other are null until the scene has been loaded.
    /// </summary>
    private sealed class Groups
    {
        public readonly List<AutoFadeInOutScript> all = [];
        public GameObject panel = null!;
        public GameObject other = null!;
    }

    /// <summary>A scene of a message panel and three groups waiting for it; only the first is shown at the start.</summary>
    private static (TestApp, Groups) OpenGroups(bool panelOpen)
    {
        var made = new Groups();
        var t = new TestApp();
        t.runtime.scenes.Register(TestScene, "HelpGroups", scene =>
        {
            var canvas = Ui.Canvas(scene);
            made.panel = Ui.Panel(canvas.transform, "Message", Anchors.Fill(), Color.white).gameObject;
            made.panel.SetActive(panelOpen);
            for (int i = 0; i < 3; i++)
            {
                var group = Ui.Node(canvas.transform, "Group" + i, Anchors.Fill());
                var picture = Ui.Panel(group.transform, "Picture", Anchors.Fill(), Color.white);
                var text = Ui.Label(group.transform, "Text", Anchors.Fill(), "help " + i);
                var script = group.AddComponent<AutoFadeInOutScript>();
                // The order counts: the tests read the picture as widget 0 and the text as widget
                // 1.
                script.m_Widgets.Add(picture);
                script.m_Widgets.Add(text);
                if (i == 0)
                {
                    // A widget that is a bare RectTransform has no opacity of its own; the fade
                    // has to cope with it among the graphics.
                    made.other = Ui.Node(group.transform, "Other", Anchors.Fill());
                    script.m_Widgets.Add(made.other.GetComponent<RectTransform>()!);
                }
                script.m_MessageBoxWaitingFor = made.panel;
                script.m_TimeActivation = 3;
                // With progress on, the 3 s are multiplied by showingNum: 3, 6 and 9 s for the
                // first, second and third showing.
                script.m_ProgressTimeActivation = true;
                made.all.Add(script);
                // The later groups start inactive, so their sequence begins when a test shows
                // them.
                group.SetActive(i == 0);
            }
        });
        t.runtime.scenes.LoadNow(TestScene);
        return (t, made);
    }

    /// <summary>
    /// Shows each group once the one before has hidden itself, and gives for each the seconds from the middle
    /// of its fade-in to the middle of its fade-out.
    /// </summary>
    private static double[] OpaqueSeconds(TestApp t, Groups g, double seconds)
    {
        var opaque = new double[g.all.Count];
        int shown = 0;
        // One step is counted as 1/60 s; the sums come out in seconds only while the driver steps
        // at that rate.
        for (double time = 0; time < seconds; time += 1.0 / 60)
        {
            t.driver.Step();
            // The increment comes first, so the group after the hidden one is activated; the last
            // group has no successor and the bound stops there.
            if (shown + 1 < g.all.Count && !g.all[shown].gameObject.activeSelf) g.all[++shown].gameObject.SetActive(true);
            for (int i = 0; i < g.all.Count; i++)
            {
                var picture = g.all[i].m_Widgets[0] as Graphic;
                if (g.all[i].gameObject.activeInHierarchy && picture!.alphaMultiplier >= 0.5f) opaque[i] += 1.0 / 60;
            }
        }
        return opaque;
    }

    [Fact]
    public void Groups_shown_one_after_another_stay_three_six_and_nine_seconds_then_hide()
    {
        var (t, g) = OpenGroups(panelOpen: false);
        using (t)
        {
            // The holds alone take 3 + 6 + 9 = 18 s; 30 s leaves room for the fades and for the
            // last group to hide.
            var opaque = OpaqueSeconds(t, g, 30);
            Assert.Equal(3, opaque[0], 0.1);
            Assert.Equal(6, opaque[1], 0.1);
            Assert.Equal(9, opaque[2], 0.1);
            Assert.All(g.all, s => Assert.False(s.gameObject.activeSelf));
            // The count starts at 1 and rises by one for each group that runs to its end: 1 + 3.
            Assert.Equal(4, AutoFadeInOutScript.showingNum);
            Assert.Equal(0f, ((Text)g.all[0].m_Widgets[1]).alphaMultiplier);
        }
    }

    [Fact]
    public void A_message_left_open_delays_the_first_group_by_ten_seconds_at_most()
    {
        var (t, g) = OpenGroups(panelOpen: true);
        using (t)
        {
            var picture = (Graphic)g.all[0].m_Widgets[0];
            t.driver.Wait(10);
            Assert.Equal(0f, picture.alphaMultiplier);
            // The extra 0.7 s covers the whole fade-in after the ten-second limit.
            t.driver.Wait(0.7);
            Assert.True(picture.alphaMultiplier > 0.99f, "shown after the tenth wait although the message stays open");
        }
    }

    [Fact]
    public void Hiding_a_group_while_shown_stops_it_without_fade_out_and_showing_it_again_starts_over()
    {
        var (t, g) = OpenGroups(panelOpen: false);
        using (t)
        {
            var first = g.all[0];
            var picture = (Graphic)first.m_Widgets[0];
            // Two seconds fall inside the three-second hold, so the group is hidden while fully
            // opaque.
            t.driver.Wait(2);
            first.gameObject.SetActive(false);
            t.driver.Wait(5);
            // Opacity stays at 1 and the count at 1: the interrupted sequence neither went on
            // while hidden nor counted as a showing.
            Assert.Equal(1f, picture.alphaMultiplier);
            Assert.Equal(1, AutoFadeInOutScript.showingNum);

            first.gameObject.SetActive(true);
            t.driver.Step();
            Assert.True(picture.alphaMultiplier < 0.2f, "the sequence starts from the transparent state");
            // Five seconds are enough for a 3 s hold with its fades but not for a 6 s one, so the
            // group hiding in time confirms that the interrupted showing did not lengthen the
            // next.
            t.driver.Wait(5);
            Assert.False(first.gameObject.activeSelf);
            Assert.Equal(2, AutoFadeInOutScript.showingNum);
        }
    }
}
