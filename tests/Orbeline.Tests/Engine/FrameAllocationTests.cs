/*
 * Checks that the engine's frame loop allocates no managed memory once a scene has settled. Layout
 * builds a scene with a changing label, a blinking and fading image, buttons, a scroll view and an
 * animator. Both tests run it for 120 frames first, then compare the thread's allocation counter
 * before and after 100 more, one of them with a finger held on a button.
 */
using System.Collections;
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class FrameAllocationTests
{
    /// <summary>A screen controller that updates a label and blinks an image from a routine.</summary>
    private sealed class Idle : Behaviour
    {
        /// <summary>
        /// One shared instance for every blink; a new wait per pass would itself allocate and fail
        /// the tests.
        /// </summary>
        private static readonly WaitForSeconds Blink = new(0.25f);
        public Text? label;
        public Image? lamp;
        private int _frames;

        public override void Start() => StartCoroutine(Blinking());

        public override void Update()
        {
            _frames++;
            // Cycles through 40 to 43, so the label's size differs from one frame to the next and
            // its text cannot simply stay as it was laid out.
            if (label != null) label.fontSize = 40 + (_frames & 3);
        }

        private IEnumerator Blinking()
        {
            while (true)
            {
                if (lamp != null) lamp.enabled = !lamp.enabled;
                yield return Blink;
                yield return null;
            }
        }
    }

    private static void Layout(Scene scene)
    {
        var canvas = EngineRig.Canvas(scene);
        var clicks = new int[1];
        var idle = scene.Create("Controller").AddComponent<Idle>();
        EngineRig.Widget(canvas.transform, "Background", 0, 0, 1, 1).AddComponent<Image>();
        idle.label = EngineRig.Widget(canvas.transform, "Title", 0, 0.9f, 1, 1).AddComponent<Text>();
        idle.label.text = "Title";
        idle.lamp = EngineRig.Widget(canvas.transform, "Lamp", 0.4f, 0.4f, 0.6f, 0.6f).AddComponent<Image>();
        // A 30-second fade outlasts the 220 frames, so it is still running while the allocations
        // are measured.
        idle.lamp.CrossFadeAlpha(0.2f, 30f, true);
        for (int i = 0; i < 3; i++)
        {
            var button = EngineRig.Button(canvas.transform, "Button" + i, clicks, 0.1f, 0.1f * i, 0.9f, 0.1f * i + 0.08f);
            EngineRig.Widget(button.transform, "Text", 0, 0, 1, 1).AddComponent<Text>().text = "Button " + i;
        }
        var view = EngineRig.Widget(canvas.transform, "View", 0, 0.4f, 1, 0.8f);
        var scroll = view.AddComponent<ScrollRect>();
        // Anchored to the view's top edge with its bottom 2000 pixels lower, which makes the
        // content taller than the view.
        scroll.content = EngineRig.Widget(view.transform, "Content", 0, 1, 1, 1, 0, -2000, 0, 0).GetComponent<RectTransform>();
        var animator = scene.Create("Spinner").AddComponent<Animator>();
        animator.AddState(new AnimationState("Spin", 1f, loop: true));
    }

    [Fact]
    public void Frames_of_an_idle_scene_allocate_nothing()
    {
        var rig = new EngineRig(Layout).Load();
        // The warm-up takes one-time costs such as Start, the first layout and just-in-time
        // compilation out of the measured frames.
        rig.driver.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.driver.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Frames_with_a_finger_resting_on_a_button_allocate_nothing()
    {
        var rig = new EngineRig(Layout).Load();
        // The finger goes down before the warm-up, so the press itself is not measured, only the
        // holding.
        rig.runtime.input.SetFinger(0, true, rig.scene.Find("Button1")!.GetComponent<RectTransform>()!.screenRect.center);
        rig.driver.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.driver.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
