/*
 * Compares the runtime's visibleVersion before and after something happens, in three settings. The
 * main theory takes its case names from the keys of ChangeTable, builds a fresh Shown for each and
 * runs the table's action on it twice. The idle test holds a finger on a button while
 * SameEveryFrame rewrites its label, and expects a version that stands still. The fade test counts
 * the frames in which the version moved. In each of them the scene is loaded first, so that only
 * what follows the baseline reading is judged.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

/// <summary>
/// The window draws the phone screen again only when the runtime's visible version moves on, so every
/// property the renderer reads must move it, and setting a value an object already has must not.
/// </summary>
public sealed class VisibleChangeTests
{
    /// <summary>One of everything the renderer draws, in a loaded scene.</summary>
    private sealed class Shown
    {
        public Shown()
        {
            // The callback fills the fields below, while rig itself is assigned only once Load has
            // returned, so code in the callback must not read rig.
            rig = new EngineRig(scene =>
            {
                var canvas = EngineRig.Canvas(scene);
                image = EngineRig.Widget(canvas.transform, "Image", 0, 0, 1, 0.5f).AddComponent<Image>();
                label = EngineRig.Widget(canvas.transform, "Label", 0, 0.5f, 1, 1).AddComponent<Text>();
                // The child starts under the label, which leaves the image as a different parent
                // for the reparenting case to move it to.
                child = EngineRig.Widget(label.transform, "Child", 0, 0, 0.5f, 0.5f);
                camera = scene.Create("Camera").AddComponent<Camera>();
                quad = scene.Create("Quad").AddComponent<QuadRenderer>();
                mesh = scene.Create("Mesh").AddComponent<TextMesh>();
                line = scene.Create("Line").AddComponent<LineRenderer>();
            }).Load();
        }

        public readonly EngineRig rig;
        /// <summary>
        /// These are set inside the scene callback, where the compiler cannot follow the
        /// assignment, hence the null! initialisers.
        /// </summary>
        public Image image = null!;
        public Text label = null!;
        public GameObject child = null!;
        public Camera camera = null!;
        public QuadRenderer quad = null!;
        public TextMesh mesh = null!;
        public LineRenderer line = null!;
        /// <summary>
        /// One shared texture, so that the second run of an action sets the very same object; a new
        /// texture in each call would be a different value.
        /// </summary>
        public static readonly Texture2D Picture = new(2, 2);
    }

    /// <summary>
    /// Computed when read, by which time the table declared below has been built; a static field
    /// initialised here would find it still null. Only the names become test data, and the test
    /// looks the action up.
    /// </summary>
    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    /// <summary>
    /// Each action runs twice on one scene, so it must set a fixed value that differs from the
    /// starting one. A font size of 60 is a change the first time and none the second, whereas an
    /// action that added to the size would change it both times.
    /// </summary>
    private static readonly Dictionary<string, Action<Shown>> ChangeTable = new()
    {
        ["label text"] = s => s.label.text = "Bonjour",
        ["label size"] = s => s.label.fontSize = 60f,
        ["label alignment"] = s => s.label.alignment = TextAnchor.UpperLeft,
        ["label bold"] = s => s.label.bold = true,
        ["image colour"] = s => s.image.color = Color.red,
        ["image state tint"] = s => s.image.stateTint = new Color(0.5f, 0.5f, 0.5f, 1f),
        ["image enabled"] = s => s.image.enabled = false,
        ["image picture"] = s => s.image.sprite = Shown.Picture,
        ["image fill"] = s => s.image.fillAmount = 0.25f,
        ["image fill method"] = s => s.image.fillMethod = FillMethod.Radial360,
        ["image opacity"] = s => s.image.SetAlphaMultiplier(0.3f),
        ["widget anchors"] = s => s.child.GetComponent<RectTransform>()!.anchorMax = new Vector2(0.75f, 0.5f),
        ["widget offsets"] = s => s.child.GetComponent<RectTransform>()!.offsetMin = new Vector2(4f, 0f),
        ["widget rotation"] = s => s.child.transform.localEulerAngles = new Vector3(0f, 0f, 30f),
        ["widget scale"] = s => s.child.transform.localScale = new Vector3(2f, 2f, 1f),
        ["object hidden"] = s => s.child.SetActive(false),
        ["object reparented"] = s => s.child.transform.SetParent(s.image.transform),
        ["camera field of view"] = s => s.camera.fieldOfView = 40f,
        ["camera position"] = s => s.camera.transform.position = new Vector3(0f, 1f, 0f),
        ["quad picture"] = s => s.quad.texture = Shown.Picture,
        ["quad colour"] = s => s.quad.color = Color.green,
        ["3D text"] = s => s.mesh.text = "N",
        ["line point"] = s => s.line.SetPosition(1, new Vector3(0f, 0f, 5f)),
        ["line width"] = s => s.line.width = 0.5f,
        ["screen size"] = s => s.rig.runtime.screenWidth = 720,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_shown_property_counts_as_a_change_when_its_value_differs_and_not_when_set_again(string change)
    {
        var shown = new Shown();
        var runtime = shown.rig.runtime;

        long before = runtime.visibleVersion;
        ChangeTable[change](shown);
        // This reading closes the first run and is the baseline for the second.
        long after = runtime.visibleVersion;
        ChangeTable[change](shown);

        // Any growth will do, since one assignment may move the version by more than one step.
        Assert.True(after > before, change + " did not count as a change");
        Assert.Equal(after, runtime.visibleVersion);
    }

    [Fact]
    public void Idle_frames_change_nothing_even_with_a_finger_on_a_button_and_a_screen_setting_the_same_values()
    {
        Text? label = null;
        var clicks = new int[1];
        var rig = new EngineRig(scene =>
        {
            var canvas = EngineRig.Canvas(scene);
            EngineRig.Button(canvas.transform, "Button", clicks, 0.1f, 0.1f, 0.9f, 0.3f);
            label = EngineRig.Widget(canvas.transform, "Label", 0, 0.5f, 1, 1).AddComponent<Text>();
            scene.Create("Writer").AddComponent<SameEveryFrame>().label = label;
        }).Load();
        // The finger goes down in the middle of the button and is never lifted, so the press lasts
        // through all the frames below.
        rig.runtime.input.SetFinger(0, true, rig.scene.Find("Button")!.GetComponent<RectTransform>()!.screenRect.center);
        // The press and the label's first text are real changes; they must be over before the
        // baseline is taken.
        rig.driver.Frames(3);

        long settled = rig.runtime.visibleVersion;
        rig.driver.Frames(60);

        Assert.Equal(settled, rig.runtime.visibleVersion);
        // Shows that the writer did run: without this check, a controller whose Update was never
        // called would pass as well.
        Assert.Equal("12.50°", label!.text);
    }

    /// <summary>A controller that writes the same text and colour into its label every frame, as screens do.</summary>
    private sealed class SameEveryFrame : Behaviour
    {
        public Text? label;

        public override void Update()
        {
            // Concat builds a new string in each frame, equal in content but not the same object,
            // so the label has to compare the characters rather than the reference.
            label!.text = string.Concat("12.50", "°");
            label.color = Color.white;
        }
    }

    [Fact]
    public void A_cross_fade_changes_the_screen_in_every_frame_it_runs_and_in_none_after_it_ends()
    {
        Image? image = null;
        var rig = new EngineRig(scene => image = EngineRig.Widget(EngineRig.Canvas(scene).transform, "Fading", 0, 0, 1, 1).AddComponent<Image>()).Load();
        // Gets the scene's first frame out of the way, so that it is not counted as part of the
        // fade.
        rig.driver.Step();
        image!.CrossFadeAlpha(0f, 0.5f, ignoreTimeScale: true);

        // Half a second at 60 frames a second is 30 frames. The loop runs for 60, so the second
        // half has to add nothing to the count.
        int changedFrames = 0;
        for (int i = 0; i < 60; i++)
        {
            long before = rig.runtime.visibleVersion;
            rig.driver.Step();
            if (rig.runtime.visibleVersion != before) changedFrames++;
        }

        Assert.Equal(30, changedFrames);
        // Compared without a tolerance: the last step has to land on zero itself.
        Assert.Equal(0f, image.alphaMultiplier);
    }
}
