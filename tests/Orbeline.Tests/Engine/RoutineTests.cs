/*
 * Pins down when coroutines step, by running an engine frame by frame and comparing the frame
 * numbers or journal entries they leave. A test starts a routine on a host, lets the driver run a
 * set number of frames, then checks what was noted. Steps.Noting notes the frame count when it
 * starts and again after each wait it is given, so the first entry is the frame of the start call.
 * The expected numbers rest on the driver's frame of 1/60 second.
 */
using System.Collections;
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class RoutineTests
{
    /// <summary>
    /// Loads the rig before the host is put on its scene, so a routine started straight afterwards
    /// takes its first step at frame count 0. The draw callback is for tests that need to see when
    /// drawing happens.
    /// </summary>
    private static (EngineRig rig, Host host) Rig(Action? draw = null)
    {
        var rig = new EngineRig(draw: draw).Load();
        return (rig, Host.On(rig.scene));
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (rig, host) = Rig();
        int steps = 0;
        // The start call runs this up to the yield, so steps is 1 before any frame. Frame 1 runs
        // the rest, which makes it 2 and ends the routine.
        IEnumerator Body() { steps++; yield return null; steps++; }
        var routine = host.StartCoroutine(Body());
        Assert.Equal(1, steps);
        Assert.True(routine.isRunning);
        rig.driver.Frames(1);
        Assert.Equal(2, steps);
        Assert.True(routine.isDone);
    }

    /// <summary>Starts a routine from its first Update.</summary>
    private sealed class StartsInUpdate(List<int> frames) : Behaviour
    {
        private bool _done;
        public override void Update()
        {
            // Update comes round again in later frames, and without this guard each would start
            // another routine and add its own entries.
            if (_done) return;
            _done = true;
            StartCoroutine(Steps.Noting(runtime!, frames, null, null));
        }
    }

    [Fact]
    public void Yield_null_resumes_in_the_next_frame_not_in_the_same_one()
    {
        var frames = new List<int>();
        var rig = new EngineRig(scene => scene.Create("A").AddComponent(new StartsInUpdate(frames))).Load();
        rig.driver.Frames(1);
        // The routine starts during frame 1 and notes it at once. If its null wait were also
        // resumed in that frame, 1 would stand here twice.
        Assert.Equal(new[] { 1 }, frames);
        rig.driver.Frames(2);
        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    [Theory]
    [InlineData(2.5f, 1f, false, 150)]
    [InlineData(2.5f, 0.5f, false, 300)]
    [InlineData(2.5f, 0f, true, 150)]
    [InlineData(1f / 60f, 1f, false, 1)]
    [InlineData(0f, 1f, false, 1)]
    public void A_wait_for_seconds_resumes_on_the_frame_its_time_is_reached(float seconds, float timeScale, bool realtime, int frames)
    {
        var (rig, host) = Rig();
        // Starts the wait at frame 10, so a wait measured from time zero instead of from its yield
        // would resume too early.
        rig.driver.Frames(10);
        // Must be set before the wait starts. At scale 0 the scaled clock stands still, so that
        // case uses the realtime wait.
        rig.runtime.time.timeScale = timeScale;
        var noted = new List<int>();
        object wait = realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        host.StartCoroutine(Steps.Noting(rig.runtime, noted, wait));
        // Stops one frame short to show the wait is not over early. 2.5 s is 150 frames at 60 per
        // second, and 300 at half speed because each frame then adds half as much scaled time. A
        // wait of 0 s still takes one frame.
        rig.driver.Frames(frames - 1);
        Assert.Equal(new[] { 10 }, noted);
        rig.driver.Frames(1);
        Assert.Equal(new[] { 10, 10 + frames }, noted);
    }

    [Fact]
    public void A_reused_wait_takes_the_time_it_holds_when_it_is_yielded()
    {
        var (rig, host) = Rig();
        var wait = new WaitForSecondsReused();
        var noted = new List<int>();
        IEnumerator Body()
        {
            foreach (float seconds in new[] { 0.5f, 0.25f, 1f })
            {
                // Set just before the yield, which is when the length counts: 0.5, 0.25 and 1 s
                // are 30, 15 and 60 frames, so the notes fall on frames 30, 45 and 105.
                wait.seconds = seconds;
                yield return wait;
                noted.Add(rig.runtime.time.frameCount);
                wait.seconds = 100f; // changed while nothing waits on it
            }
        }
        host.StartCoroutine(Body());
        rig.driver.Frames(200);
        Assert.Equal(new[] { 30, 45, 105 }, noted);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_frame_is_drawn()
    {
        var journal = new List<string>();
        // The draw callback captures this variable, not its value, so it can be filled in after
        // Rig returns, provided that happens before the first draw.
        Runtime? runtime = null;
        var (rig, host) = Rig(draw: () => journal.Add("draw " + runtime!.time.frameCount));
        runtime = rig.runtime;
        IEnumerator Body()
        {
            yield return null;
            journal.Add("update " + runtime.time.frameCount);
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end " + runtime.time.frameCount);
        }
        host.StartCoroutine(Body());
        rig.driver.Frames(2);
        // Within frame 1 the routine resumes from its null wait, then the frame is drawn, then the
        // end-of-frame wait lets it go on. Frame 2 just draws, as the routine has ended.
        Assert.Equal(new[] { "update 1", "draw 1", "end 1", "draw 2" }, journal);
    }

    [Fact]
    public void A_pending_wait_resumes_in_the_frame_after_it_is_done()
    {
        var (rig, host) = Rig();
        var flag = new Flag();
        var noted = new List<int>();
        host.StartCoroutine(Steps.Noting(rig.runtime, noted, flag));
        rig.driver.Frames(5);
        Assert.Equal(new[] { 0 }, noted);
        // Set between frames 5 and 6, so the routine finds it done in frame 6.
        flag.isDone = true;
        rig.driver.Frames(1);
        Assert.Equal(new[] { 0, 6 }, noted);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var (rig, host) = Rig();
        var journal = new List<string>();
        IEnumerator Inner() { journal.Add("inner 1"); yield return null; journal.Add("inner 2"); }
        IEnumerator Outer() { journal.Add("outer 1"); yield return Inner(); journal.Add("outer 2"); }
        host.StartCoroutine(Outer());
        // Yielding an enumerator steps it at once, so both first entries are there before any
        // frame has run.
        Assert.Equal(new[] { "outer 1", "inner 1" }, journal);
        // More frames than the two routines need: the test fixes the order of the entries, not the
        // frame in which the outer one goes on.
        rig.driver.Frames(3);
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, journal);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void A_routine_stops_for_good_with_its_owner(string how)
    {
        var rig = new EngineRig().Load();
        var parent = rig.scene.Create("Parent");
        var owner = new GameObject("Owner");
        // The owner sits under a parent so that hiding or destroying the parent must reach the
        // routine through the hierarchy.
        owner.transform.SetParent(parent.transform);
        var host = owner.AddComponent<Host>();
        int steps = 0;
        IEnumerator Body() { while (true) { steps++; yield return null; } }
        var routine = host.StartCoroutine(Body());
        rig.driver.Frames(2);
        // One step inside the start call and one in each of the two frames.
        Assert.Equal(3, steps);

        switch (how)
        {
            case "hide": owner.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "destroy": GameObject.Destroy(parent); break;
            case "stop all": host.StopAllCoroutines(); break;
        }
        rig.driver.Frames(2);
        // Switching both objects on again must not revive the routine. In the destroy case these
        // calls reach destroyed objects and must not throw.
        owner.SetActive(true);
        parent.SetActive(true);
        rig.driver.Frames(2);
        Assert.Equal(3, steps);
        Assert.True(routine.isDone);
        // The runtime must also have dropped the routine from its list, not just stopped stepping
        // it.
        Assert.Equal(0, rig.runtime.routines.count);
    }

    [Fact]
    public void Several_routines_wait_at_once_each_on_its_own_clock()
    {
        var (rig, host) = Rig();
        var flag = new Flag();
        var a = new List<int>();
        var b = new List<int>();
        var c = new List<int>();
        var d = new List<int>();
        // One wait object is yielded three times in a row, so it must not carry progress from one
        // wait into the next: 30 frames each time, noted at 30, 60 and 90.
        var cached = new WaitForSeconds(0.5f);
        host.StartCoroutine(Steps.Noting(rig.runtime, a, cached, cached, cached));
        host.StartCoroutine(Steps.Noting(rig.runtime, b, null, null));
        // The second wait starts when the first ends. The flag is set after frame 20 and seen in
        // frame 21, and 1/6 s is 10 more frames, hence 31.
        host.StartCoroutine(Steps.Noting(rig.runtime, c, flag, new WaitForSeconds(1f / 6f)));
        host.StartCoroutine(Steps.Noting(rig.runtime, d, new WaitForSeconds(1f)));
        rig.driver.Frames(20);
        flag.isDone = true;
        rig.driver.Frames(100);
        Assert.Equal(new[] { 0, 30, 60, 90 }, a);
        Assert.Equal(new[] { 0, 1, 2 }, b);
        Assert.Equal(new[] { 0, 21, 31 }, c);
        Assert.Equal(new[] { 0, 60 }, d);
    }

    [Fact]
    public void A_routine_started_in_the_routine_phase_steps_at_once_and_then_from_the_next_frame()
    {
        var (rig, host) = Rig();
        var journal = new List<string>();
        IEnumerator Child()
        {
            journal.Add("child 1 @" + rig.runtime.time.frameCount);
            yield return null;
            journal.Add("child 2 @" + rig.runtime.time.frameCount);
        }
        IEnumerator Parent()
        {
            yield return null;
            // The child's first step runs inside this call, so its entry comes before the
            // parent's.
            host.StartCoroutine(Child());
            journal.Add("parent @" + rig.runtime.time.frameCount);
        }
        host.StartCoroutine(Parent());
        rig.driver.Frames(1);
        // The child joined while frame 1 was stepping routines, and must not get a second step in
        // that same pass. Its next entry belongs to frame 2.
        Assert.Equal(new[] { "child 1 @1", "parent @1" }, journal);
        rig.driver.Frames(2);
        Assert.Equal(new[] { "child 1 @1", "parent @1", "child 2 @2" }, journal);
    }

    [Fact]
    public void A_failing_routine_ends_and_the_others_go_on()
    {
        var (rig, host) = Rig();
        // The first step succeeds and the throw comes in frame 1, so it happens while the driver
        // is running the routines, not in the start call.
        IEnumerator Broken() { yield return null; throw new InvalidOperationException("broken routine"); }
        var noted = new List<int>();
        var broken = host.StartCoroutine(Broken());
        host.StartCoroutine(Steps.Noting(rig.runtime, noted, null, null));
        // The exception must not come out of this call, nor keep the routine started after the
        // broken one from its step in the same frame.
        rig.driver.Frames(3);
        Assert.True(broken.isDone);
        Assert.Equal(new[] { 0, 1, 2 }, noted);
    }
}
