/*
 * Gives one widget event two handlers, the first of which throws and the second of which counts,
 * then raises the event and steps a frame. The scene is the same in all four cases, and the switch
 * on the case name picks the widget and the way its event is raised. A count of one and a matching
 * log line show that the failure was caught for that handler alone.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

/// <summary>A screen's handler that throws is logged; the widget's other handlers and the frame go on.</summary>
public sealed class WidgetHandlerTests
{
    public static TheoryData<string> Events() => ["button click", "switch change", "input change", "input end of edit"];

    [Theory]
    [MemberData(nameof(Events))]
    public void A_throwing_handler_is_logged_and_the_next_one_still_runs(string widgetEvent)
    {
        // Begins a separate log, so that the search at the end is made in this test's lines.
        Log.BeginRun().EchoToStandardError = false;
        int after = 0;
        Button? button = null;
        Toggle? toggle = null;
        InputField? input = null;
        var rig = new EngineRig(scene =>
        {
            var canvas = EngineRig.Canvas(scene);
            button = EngineRig.Widget(canvas.transform, "Button", 0, 0.8f, 1, 1).AddComponent<Button>();
            toggle = EngineRig.Widget(canvas.transform, "Switch", 0, 0.5f, 1, 0.7f).AddComponent<Toggle>();
            input = EngineRig.Widget(canvas.transform, "Input", 0, 0.2f, 1, 0.4f).AddComponent<InputField>();
        }).Load();
        // The log names the widget's type, not its object: the toggle's object is called Switch,
        // yet the line says Toggle.
        string widget;
        switch (widgetEvent)
        {
            case "button click":
                widget = "Button";
                // The throwing handler has to be added first; behind the counting one it could not
                // show that the calls go on after a failure.
                button!.onClick.AddListener(() => throw new InvalidOperationException("broken click"));
                button.onClick.AddListener(() => after++);
                button.onClick.Invoke();
                break;
            case "switch change":
                widget = "Toggle";
                toggle!.onValueChanged.Add(_ => throw new InvalidOperationException("broken switch"));
                toggle.onValueChanged.Add(_ => after++);
                // Setting the property from code raises the event, with no tap needed.
                toggle.isOn = true;
                break;
            case "input change":
                widget = "InputField";
                input!.onValueChanged.Add(_ => throw new InvalidOperationException("broken input"));
                input.onValueChanged.Add(_ => after++);
                // The five characters arrive as one change, which the expected count of 1 depends
                // on.
                rig.driver.Type("Input", "48.85");
                break;
            default:
                widget = "InputField";
                input!.onEndEdit.Add(_ => throw new InvalidOperationException("broken end of edit"));
                input.onEndEdit.Add(_ => after++);
                // The same Type call also ends the edit, so one action serves both input cases.
                rig.driver.Type("Input", "48.85");
                break;
        }
        rig.driver.Frames(1);

        Assert.Equal(1, after);
        // The text searched for stops at "broken", the part that all four messages share.
        Assert.True(Log.Contains("OrbelineLog " + widget + " handler failed: System.InvalidOperationException: broken"), string.Join("\n", Log.Lines()));
    }
}
