/*
 * Checks when a scene change takes effect, in what order the old and new scenes' handlers run, and
 * what outlives it. Recorder components write their handler calls to a shared journal, labelled by
 * object, and the tests compare it after a number of frames. A load asked for with LoadScene
 * happens at the end of the frame, the background form one frame later, and LoadNow inside the
 * call. The scenes a test goes to are registered before the rig is loaded.
 */
using System.Collections;
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class SceneLoadTests
{
    /// <summary>Asks for a scene load in a chosen frame, and runs a routine that counts frames.</summary>
    private sealed class Loader(List<string> journal, string label, int atFrame, int target, bool background) : Recorder(journal, label)
    {
        /// <summary>
        /// Goes up once per frame while the routine lives. It stays readable after the component is
        /// destroyed, which is how a test sees that the routine has stopped.
        /// </summary>
        public int routineSteps;

        public override void Start()
        {
            base.Start();
            StartCoroutine(Count());
        }

        private IEnumerator Count() { while (true) { routineSteps++; yield return null; } }

        public override void Update()
        {
            // Writes the journal entry first, so the frame that asks for the load still shows its
            // Update.
            base.Update();
            // An exact match makes this a single request, as the frame count passes the number
            // once.
            if (time.frameCount != atFrame) return;
            // The background form is asked for by name and the other by index, so both ways of
            // naming a scene are used.
            if (background) scenes.LoadSceneAsync(scenes.IndexOf("Second") == target ? "Second" : "First");
            else scenes.LoadScene(target);
        }
    }

    /// <summary>
    /// Hands back a function for the loader because the component does not exist until the scene is
    /// built. Each build of the first scene sets the variable anew.
    /// </summary>
    private static (EngineRig rig, List<string> journal, Func<Loader> first) Rig(bool background)
    {
        var journal = new List<string>();
        Loader? first = null;
        var rig = new EngineRig(scene => first = scene.Create("One").AddComponent(new Loader(journal, "1", 3, 1, background)));
        rig.runtime.scenes.Register(1, "Second", scene => scene.Create("Two").AddComponent(new Recorder(journal, "2")));
        rig.Load();
        return (rig, journal, () => first!);
    }

    [Fact]
    public void LoadScene_switches_at_the_end_of_the_frame_and_destroys_the_previous_scene()
    {
        var (rig, journal, first) = Rig(background: false);
        // The loader asks in frame 3, so this stops just before it. Clearing the journal then
        // leaves the entries of the switching frame alone.
        rig.driver.Frames(2);
        var oldScene = rig.scene;
        var oldObject = oldScene.Find("One")!;
        journal.Clear();

        rig.driver.Frames(1);
        Assert.Equal(1, rig.scene.buildIndex);
        // The old scene is torn down before the new one is built, all within frame 3. The new
        // object wakes there, but its Start waits for the next frame.
        Assert.Equal(new[] { "1.Update", "1.OnDisable", "1.OnDestroy", "2.Awake", "2.OnEnable" }, journal);
        Assert.True(oldObject.isDestroyed);
        Assert.Empty(oldScene.rootObjects);

        int steps = first().routineSteps;
        rig.driver.Frames(2);
        Assert.Equal(steps, first().routineSteps);
        // Skips the five entries checked above. Start runs once, just before the first Update, and
        // the old scene adds nothing more.
        Assert.Equal(new[] { "2.Start", "2.Update", "2.Update" }, journal.Skip(5));
        Assert.Equal(0, rig.runtime.routines.count);
    }

    [Fact]
    public void LoadSceneAsync_switches_one_frame_later_and_is_then_done()
    {
        var (rig, journal, _) = Rig(background: true);
        rig.driver.Frames(3);
        // The load was asked for in frame 3 and is still pending when that frame ends. The switch
        // comes at the end of frame 4.
        Assert.Equal(0, rig.scene.buildIndex);
        Assert.True(rig.runtime.scenes.hasPendingLoad);
        rig.driver.Frames(1);
        Assert.Equal(1, rig.scene.buildIndex);
        Assert.False(rig.runtime.scenes.hasPendingLoad);
        // The old scene ran every frame up to and including the one that switched.
        Assert.Equal(4, journal.Count(l => l == "1.Update"));
        Assert.Equal(new[] { "1.OnDisable", "1.OnDestroy", "2.Awake", "2.OnEnable" }, journal.TakeLast(4));

        // Asked for between frames this time. The two frames leave room for the extra frame a
        // background load takes.
        var load = rig.runtime.scenes.LoadSceneAsync(0);
        Assert.False(load.isDone);
        rig.driver.Frames(2);
        Assert.True(load.isDone);
        Assert.Equal(0, rig.scene.buildIndex);
    }

    [Fact]
    public void The_last_load_asked_for_in_a_frame_wins()
    {
        var rig = new EngineRig();
        rig.runtime.scenes.Register(1, "Second", _ => { });
        rig.runtime.scenes.Register(2, "Third", _ => { });
        rig.Load();
        rig.runtime.scenes.LoadScene(1);
        // Replaces the request for scene 1 before a frame has acted on it, so scene 2 is the one
        // loaded.
        rig.runtime.scenes.LoadScene("Third");
        rig.driver.Frames(1);
        Assert.Equal(2, rig.scene.buildIndex);
        // An unknown index or name must fail in the call itself, not later when the frame ends.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.runtime.scenes.LoadScene(7));
        Assert.Throws<ArgumentException>(() => rig.runtime.scenes.LoadScene("Nowhere"));
    }

    [Fact]
    public void Time_since_the_scene_loaded_restarts_with_each_load()
    {
        var rig = new EngineRig();
        rig.runtime.scenes.Register(1, "Second", _ => { });
        rig.Load();
        rig.driver.Wait(1.0);
        Assert.Equal(1f, rig.runtime.time.timeSinceLevelLoad, 3);
        // Switches inside the call, so the level clock reads 0 without a frame having run.
        rig.runtime.scenes.LoadNow(1);
        Assert.Equal(0f, rig.runtime.time.timeSinceLevelLoad, 5);
        rig.driver.Wait(0.5);
        Assert.Equal(0.5f, rig.runtime.time.timeSinceLevelLoad, 3);
        // The overall clock is not reset by the load: 1 s before it plus 0.5 s after.
        Assert.Equal(1.5f, (float)rig.runtime.time.time, 3);
    }

    [Fact]
    public void Persistent_objects_survive_a_load_and_keep_their_routines()
    {
        var journal = new List<string>();
        var rig = new EngineRig();
        rig.runtime.scenes.Register(1, "Second", _ => { });
        rig.Load();
        var keeper = rig.scene.Create("Keeper");
        keeper.AddComponent(new Recorder(journal, "K"));
        var host = keeper.AddComponent<Host>();
        var noted = new List<int>();
        // Four waits would give a fifth note in frame 4. Only three frames run, so the routine is
        // still waiting when the test ends.
        host.StartCoroutine(Steps.Noting(rig.runtime, noted, null, null, null, null));
        // Must come before the load, which would otherwise destroy the keeper with its scene.
        rig.runtime.DontDestroyOnLoad(keeper);
        rig.driver.Frames(1);
        rig.runtime.scenes.LoadScene(1);
        // The switch falls at the end of the first of these frames, frame 2. Frame 3 runs in the
        // new scene, and the keeper's Update and routine must not miss it.
        rig.driver.Frames(2);

        Assert.Equal(1, rig.scene.buildIndex);
        Assert.Empty(rig.scene.rootObjects);
        Assert.False(keeper.isDestroyed);
        Assert.DoesNotContain("K.OnDisable", journal);
        Assert.Equal(3, journal.Count(l => l == "K.Update"));
        Assert.Equal(new[] { 0, 1, 2, 3 }, noted);
        // The keeper is no root of the new scene, yet the driver's search still finds it.
        Assert.Same(keeper, rig.driver.Find("Keeper"));
    }
}
