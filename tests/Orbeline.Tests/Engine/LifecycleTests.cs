/*
 * Checks the order in which the runtime calls a behaviour's handlers, from Awake to
 * OnApplicationQuit. Most tests build a scene through an EngineRig, step whole frames with its
 * driver, and compare a shared journal that Recorder components write to. The journal is cleared
 * between phases, so a list holds only the calls since the last clearing. Later tests cover
 * quitting from outside and inside a frame, and a second class checks that a handler that throws
 * is logged without stopping the others.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class LifecycleTests
{
    /// <summary>Notes in Awake and OnEnable whether the layout had bound its field yet.</summary>
    private sealed class Bound(List<string> journal) : Behaviour
    {
        public GameObject? target;
        public override void Awake() => journal.Add("Awake " + (target?.name ?? "unbound"));
        public override void OnEnable() => journal.Add("OnEnable " + (target?.name ?? "unbound"));
    }

    [Fact]
    public void Awake_and_OnEnable_run_once_the_whole_layout_is_built()
    {
        var journal = new List<string>();
        var rig = new EngineRig(scene =>
        {
            var controller = scene.Create("Controller").AddComponent(new Bound(journal));
            journal.Add("layout");
            // The field is bound after the component was added and after later objects exist.
            controller.target = scene.Create("Label");
            journal.Add("built");
        }).Load();
        Assert.Equal(new[] { "layout", "built", "Awake Label", "OnEnable Label" }, journal);
    }

    [Fact]
    public void Start_runs_in_the_first_frame_before_the_first_Update()
    {
        var journal = new List<string>();
        var rig = new EngineRig(scene =>
        {
            scene.Create("A").AddComponent(new Recorder(journal, "A"));
            scene.Create("B").AddComponent(new Recorder(journal, "B"));
        }).Load();
        // Loading finishes one object before it turns to the next: A is awake and enabled before B
        // wakes. No Start has run yet, since that needs a frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, journal);
        journal.Clear();
        rig.driver.Frames(2);
        // The first frame runs both Starts before either Update, so an Update can rely on what
        // another object's Start set up. The second frame has Updates only.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.Update", "B.Update" }, journal);
    }

    [Fact]
    public void A_hidden_object_wakes_and_starts_only_once_shown_and_hides_with_OnDisable()
    {
        var journal = new List<string>();
        var rig = new EngineRig(scene =>
        {
            var panel = scene.Create("Panel");
            var box = new GameObject("Box");
            box.transform.SetParent(panel.transform);
            box.AddComponent(new Recorder(journal, "X"));
            // Hidden while the layout is still being built, so the load finds the box inactive
            // through its parent and does not wake it.
            panel.SetActive(false);
        }).Load();
        rig.driver.Frames(3);
        Assert.Empty(journal);

        var panel = rig.scene.FindIncludingInactive("Panel")!;
        panel.SetActive(true);
        // Awake and OnEnable run inside the SetActive call, before any frame. Start waits for the
        // next frame.
        Assert.Equal(new[] { "X.Awake", "X.OnEnable" }, journal);
        rig.driver.Frames(1);
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.Start", "X.Update" }, journal);

        journal.Clear();
        panel.SetActive(false);
        rig.driver.Frames(2);
        panel.SetActive(true);
        rig.driver.Frames(1);
        // The second showing repeats only OnEnable: Awake and Start run once in a lifetime. The
        // single Update is from the last frame, as the two hidden frames add none.
        Assert.Equal(new[] { "X.OnDisable", "X.OnEnable", "X.Update" }, journal);
    }

    /// <summary>A panel that closes itself as it is shown while <see cref="closeOnShow"/> is set.</summary>
    private sealed class SelfClosing(List<string> journal) : Recorder(journal, "P")
    {
        public bool closeOnShow;
        public override void OnEnable()
        {
            // Journalled first, so that P.OnEnable stands before the P.OnDisable which hiding
            // causes from inside this handler.
            base.OnEnable();
            if (closeOnShow) gameObject.SetActive(false);
        }
    }

    [Fact]
    public void Children_of_a_panel_that_closes_itself_as_it_is_shown_stay_hidden()
    {
        var journal = new List<string>();
        SelfClosing? panel = null;
        var rig = new EngineRig(scene =>
        {
            panel = scene.Create("Panel").AddComponent(new SelfClosing(journal));
            var child = new GameObject("Child");
            child.transform.SetParent(panel.transform);
            child.AddComponent(new Recorder(journal, "C"));
        }).Load();
        // This frame gets Awake and Start over with, so the lists below hold only enabling,
        // disabling and updates.
        rig.driver.Frames(1);
        panel!.gameObject.SetActive(false);
        journal.Clear();

        panel.closeOnShow = true;
        panel.gameObject.SetActive(true);
        Assert.False(panel.gameObject.activeSelf);
        // The child has no entry at all: once the panel has hidden itself, showing must not go on
        // to enable what is below it.
        Assert.Equal(new[] { "P.OnEnable", "P.OnDisable" }, journal);

        journal.Clear();
        panel.closeOnShow = false;
        panel.gameObject.SetActive(true);
        rig.driver.Frames(1);
        panel.gameObject.SetActive(false);
        // With the flag off the same panel shows normally, which proves the earlier pass left no
        // stale state behind. The parent comes before its child both when shown and when hidden.
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable", "P.Update", "C.Update", "P.OnDisable", "C.OnDisable" }, journal);
    }

    [Fact]
    public void Moving_an_object_under_a_hidden_panel_hides_it_and_moving_it_back_shows_it()
    {
        var journal = new List<string>();
        var rig = new EngineRig(scene =>
        {
            scene.Create("Item").AddComponent(new Recorder(journal, "I"));
            scene.Create("Drawer").SetActive(false);
        }).Load();
        rig.driver.Frames(1);
        var item = rig.scene.Find("Item")!;
        var drawer = rig.scene.FindIncludingInactive("Drawer")!;
        journal.Clear();

        item.transform.SetParent(drawer.transform);
        rig.driver.Frames(1);
        // The item's own active flag was not touched; the hidden parent alone disables it and
        // keeps it from updating.
        Assert.Equal(new[] { "I.OnDisable" }, journal);
        // A null parent puts the item back among the scene's root objects, where it is active
        // again. It is enabled without a second Awake or Start.
        item.transform.SetParent(null);
        rig.driver.Frames(1);
        Assert.Equal(new[] { "I.OnDisable", "I.OnEnable", "I.Update" }, journal);
        Assert.Contains(item, rig.scene.rootObjects);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_neither_starts_nor_updates_until_enabled()
    {
        var journal = new List<string>();
        Recorder? recorder = null;
        var rig = new EngineRig(scene =>
        {
            recorder = scene.Create("A").AddComponent(new Recorder(journal, "A"));
            recorder.enabled = false;
        }).Load();
        rig.driver.Frames(2);
        // Being disabled holds back OnEnable, Start and Update but not Awake, which depends only
        // on the object being active.
        Assert.Equal(new[] { "A.Awake" }, journal);
        recorder!.enabled = true;
        rig.driver.Frames(1);
        recorder.enabled = false;
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.OnDisable" }, journal);
    }

    [Fact]
    public void Quit_runs_the_quit_handlers_once_and_stops_the_frames()
    {
        var journal = new List<string>();
        var rig = new EngineRig(scene => scene.Create("A").AddComponent(new Recorder(journal, "A"))).Load();
        rig.driver.Frames(1);
        journal.Clear();
        // Called twice to show that the second call runs no handlers again. The three frames after
        // it add no Update either.
        rig.runtime.Quit();
        rig.runtime.Quit();
        rig.driver.Frames(3);
        Assert.Equal(new[] { "A.OnApplicationQuit" }, journal);
        Assert.True(rig.runtime.hasQuit);
    }

    /// <summary>
    /// Asks to quit from within its own Update, after journalling it, so the request arrives while
    /// other behaviours still wait for their turn.
    /// </summary>
    private sealed class QuitAsker(List<string> journal) : Recorder(journal, "Q")
    {
        public override void Update()
        {
            base.Update();
            runtime!.RequestQuit();
        }
    }

    [Fact]
    public void A_quit_asked_for_inside_a_frame_waits_for_the_frame_to_end()
    {
        var journal = new List<string>();
        var rig = new EngineRig(scene =>
        {
            scene.Create("Q").AddComponent(new QuitAsker(journal));
            scene.Create("A").AddComponent(new Recorder(journal, "A"));
        }).Load();
        journal.Clear();
        // Three frames are asked for but only the first runs, because the quit takes effect at its
        // end.
        rig.driver.Frames(3);
        // The behaviour after the asker still has its Update in that frame; the quit handlers run once after it.
        Assert.Equal(new[] { "Q.Start", "A.Start", "Q.Update", "A.Update", "Q.OnApplicationQuit", "A.OnApplicationQuit" }, journal);
        Assert.True(rig.runtime.hasQuit);
    }
}

public sealed class HandlerFailureTests
{
    /// <summary>
    /// Throws in the one handler named by the case. The overrides do not call the base, and the
    /// list passed to it is a throwaway, so the test's journal holds only the two neighbours.
    /// </summary>
    private sealed class Faulty(string where) : Recorder(new List<string>(), "F")
    {
        public override void Awake() { if (where == "Awake") throw new InvalidOperationException("broken Awake"); }
        public override void Start() { if (where == "Start") throw new InvalidOperationException("broken Start"); }
        public override void Update() { if (where == "Update") throw new InvalidOperationException("broken Update"); }
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("Update")]
    public void A_failing_handler_is_logged_and_the_others_still_run(string where)
    {
        // A new run starts with a log of its own, so the line looked for below cannot come from an
        // earlier case.
        Log.BeginRun().EchoToStandardError = false;
        var journal = new List<string>();
        var rig = new EngineRig(scene =>
        {
            scene.Create("Before").AddComponent(new Recorder(journal, "B"));
            scene.Create("Faulty").AddComponent(new Faulty(where));
            scene.Create("After").AddComponent(new Recorder(journal, "A"));
        }).Load();
        rig.driver.Frames(2);
        Assert.True(Log.Contains("OrbelineLog Faulty " + where + " failed"), string.Join("\n", Log.Lines()));
        Assert.Contains("A.Awake", journal);
        // Two frames give two Updates for the objects before and after the faulty one, so neither
        // loses a frame, even when the failure happens in the middle of the Update pass.
        Assert.Equal(2, journal.Count(l => l == "B.Update"));
        Assert.Equal(2, journal.Count(l => l == "A.Update"));
    }
}
