/*
 * Checks layout, touch, scrolling, fading and switches on small scenes built for each test through
 * EngineRig. The scene callback creates the widgets, Load makes them live, and the driver then
 * steps frames or plays taps and drags, after which rectangles, states and click counts are read.
 * Offsets passed to Widget are in reference pixels with y up from the anchors, while screenRect is
 * in screen pixels with y down, so many expected numbers are converted from one to the other.
 * Click counts sit in one-element arrays that the button helper counts into.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class WidgetTests
{
    /// <summary>
    /// Compares position and size within a hundredth of a pixel, since the rectangles come out of
    /// float arithmetic, and prints both in full when they differ.
    /// </summary>
    private static void NearRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected ({expected.x}, {expected.y}, {expected.width}, {expected.height}), got ({actual.x}, {actual.y}, {actual.width}, {actual.height})");
    }

    // Expected rectangles are given on the 1080 × 1920 reference screen (y down) and scale with the screen.
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 0, 0, 0, 0, 1080, 1920)]              // fill
    [InlineData(0, 0, 1, 1, 10, 20, -30, -40, 10, 40, 1040, 1860)]      // fill with insets
    [InlineData(0, 1, 1, 1, 0, -200, 0, 0, 0, 0, 1080, 200)]            // band along the top
    [InlineData(0, 0, 1, 0, 0, 0, 0, 150, 0, 1770, 1080, 150)]          // band along the bottom
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, -100, -50, 100, 50, 440, 910, 200, 100)] // centred box
    [InlineData(0.25f, 0.5f, 0.75f, 0.75f, 0, 0, 0, 0, 270, 480, 540, 480)]      // anchors only
    [InlineData(1, 0, 1, 0, -120, 30, -20, 130, 960, 1790, 100, 100)]   // box at the bottom-right corner
    public void A_widget_rectangle_follows_its_anchors_and_offsets_at_any_screen_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float left, float bottom, float right, float top,
        float x, float y, float w, float h)
    {
        // Each row is laid out at full and at half size. For the fill with insets 10, 20, -30, -40
        // the width is 1080 - 10 - 30 = 1040, the height 1920 - 20 - 40 = 1860 and the top 40; on
        // the 540 × 960 screen that becomes (5, 20, 520, 930).
        foreach (float scale in new[] { 1f, 0.5f })
        {
            GameObject? widget = null;
            var rig = new EngineRig(scene =>
            {
                var canvas = EngineRig.Canvas(scene);
                widget = EngineRig.Widget(canvas.transform, "W", aMinX, aMinY, aMaxX, aMaxY, left, bottom, right, top);
            }, (int)(1080 * scale), (int)(1920 * scale)).Load();
            var rt = widget!.GetComponent<RectTransform>()!;
            NearRect(new Rect(x * scale, y * scale, w * scale, h * scale), rt.screenRect);
            // rectSize stays in reference pixels, so it is compared with the unscaled width and
            // height on both screens.
            Assert.Equal(w, rt.rectSize.x, 2);
            Assert.Equal(h, rt.rectSize.y, 2);
        }
    }

    [Fact]
    public void A_row_of_a_tall_content_panel_sits_below_the_viewport_top_and_moves_with_the_content()
    {
        ScrollRect? scroll = null;
        GameObject? row = null;
        var rig = new EngineRig(scene =>
        {
            var canvas = EngineRig.Canvas(scene);
            // The viewport leaves out 200 px at the bottom and 300 at the top, so it is 1920 - 500
            // = 1420 px high.
            var view = EngineRig.Widget(canvas.transform, "View", 0, 0, 1, 1, 0, 200, 0, -300);
            scroll = view.AddComponent<ScrollRect>();
            // Both vertical anchors are at the parent's top edge, so the offsets hang the content
            // 3000 px down from there.
            var content = EngineRig.Widget(view.transform, "Content", 0, 1, 1, 1, 0, -3000, 0, 0);
            scroll.content = content.GetComponent<RectTransform>();
            row = EngineRig.Widget(content.transform, "Row", 0, 1, 1, 1, 20, -1100, -20, -1000);
        }, 540, 960).Load();
        var rowRect = row!.GetComponent<RectTransform>()!;
        // Viewport top at 300 reference px, the row 1000 px below it: (20, 1300) to (1060, 1400) in reference px.
        NearRect(new Rect(10, 650, 520, 50), rowRect.screenRect);
        // The content starts at the viewport's top, 300 × 0.5 = 150, and keeps its full height of
        // 3000 × 0.5 = 1500 although the viewport is shorter.
        NearRect(new Rect(0, 150, 540, 1500), rig.scene.Find("Content")!.GetComponent<RectTransform>()!.screenRect);

        // A positive y moves the content up. The distance is in reference pixels: 400 of them
        // shift the row by 200 on this half-size screen, from 650 to 450.
        scroll!.ScrollBy(new Vector2(0, 400));
        Assert.Equal(400f, scroll.verticalOffset, 2);
        NearRect(new Rect(10, 450, 520, 50), rowRect.screenRect);
        // Held in bounds: never above the top, never past the bottom.
        scroll.ScrollBy(new Vector2(0, -1000));
        // 400 - 1000 would be -600, which is held at 0.
        Assert.Equal(0f, scroll.verticalOffset, 2);
        scroll.ScrollBy(new Vector2(0, 10000));
        // The furthest offset is the content's height less the viewport's, 1580, where the
        // content's bottom edge meets the viewport's.
        Assert.Equal(3000f - 1420f, scroll.verticalOffset, 1);
    }

    /// <summary>
    /// What may keep a tap from the button. NotInteractive adds no widget and only switches the
    /// button off; the image cases differ in where the image stands in the tree, whether it takes
    /// touches and whether it is active.
    /// </summary>
    public enum Cover { None, NotInteractive, BlockingImage, ImageTakingNoTouches, ImageBehind, HiddenBlocker }

    [Theory]
    [InlineData(Cover.None, 1)]
    [InlineData(Cover.NotInteractive, 0)]
    [InlineData(Cover.BlockingImage, 0)]
    [InlineData(Cover.ImageTakingNoTouches, 1)]
    [InlineData(Cover.ImageBehind, 1)]
    [InlineData(Cover.HiddenBlocker, 1)]
    public void A_tap_clicks_an_interactive_button_once_unless_something_covers_it(Cover cover, int expectedClicks)
    {
        var clicks = new int[1];
        var rig = new EngineRig(scene =>
        {
            var canvas = EngineRig.Canvas(scene);
            // Created before the button, so it is an earlier sibling and lies behind it; the
            // blocker below is created afterwards and lies in front.
            if (cover == Cover.ImageBehind) EngineRig.Widget(canvas.transform, "Back", 0, 0, 1, 1).AddComponent<Image>();
            var button = EngineRig.Button(canvas.transform, "Go", clicks, 0.25f, 0.4f, 0.75f, 0.6f);
            // The label fills the button, so the finger lands on the text as well, and the click
            // still has to reach the button.
            var label = EngineRig.Widget(button.transform, "Text", 0, 0, 1, 1).AddComponent<Text>();
            label.text = "Go";
            button.interactable = cover != Cover.NotInteractive;
            if (cover is Cover.BlockingImage or Cover.ImageTakingNoTouches or Cover.HiddenBlocker)
            {
                var blocker = EngineRig.Widget(canvas.transform, "Blocker", 0, 0, 1, 1);
                blocker.AddComponent<Image>().raycastTarget = cover != Cover.ImageTakingNoTouches;
                blocker.SetActive(cover != Cover.HiddenBlocker);
            }
        }).Load();
        rig.driver.Tap("Canvas/Go");
        // The extra frames give a wrongly repeated click time to show up in the count.
        rig.driver.Frames(3);
        Assert.Equal(expectedClicks, clicks[0]);
    }

    [Fact]
    public void A_higher_sorting_canvas_earlier_in_the_tree_still_takes_the_touch()
    {
        var clicks = new int[1];
        var overClicks = new int[1];
        var rig = new EngineRig(scene =>
        {
            var over = EngineRig.Canvas(scene, "Over");
            // Both buttons fill the screen and Under comes later in the tree, so by tree order
            // alone the touch would go to Bottom. Only the sorting order puts Top first.
            over.GetComponent<Canvas>()!.sortingOrder = 5;
            EngineRig.Button(over.transform, "Top", overClicks, 0, 0, 1, 1);
            var under = EngineRig.Canvas(scene, "Under");
            EngineRig.Button(under.transform, "Bottom", clicks, 0, 0, 1, 1);
        }).Load();
        rig.driver.TapAt(new Vector2(540, 960));
        Assert.Equal((1, 0), (overClicks[0], clicks[0]));
    }

    [Fact]
    public void A_press_that_slides_off_the_button_before_release_does_not_click()
    {
        var clicks = new int[1];
        var rig = new EngineRig(scene => EngineRig.Button(EngineRig.Canvas(scene).transform, "Go", clicks, 0.25f, 0.4f, 0.75f, 0.6f)).Load();
        var input = rig.runtime.input;
        // The button covers x 270 to 810 and y 768 to 1152, so this point is inside it and y = 100
        // is well above it. The finger is set by hand because the press and the release have to be
        // in different places, and each change needs a Step before the widgets react to it.
        input.SetFinger(0, true, new Vector2(540, 960));
        rig.driver.Step();
        Assert.Equal(SelectionState.Pressed, rig.scene.Find("Go")!.GetComponent<Button>()!.state);
        input.SetFinger(0, true, new Vector2(540, 100));
        rig.driver.Step();
        // Lifted where it slid to; the release point decides that there is no click.
        input.SetFinger(0, false, new Vector2(540, 100));
        rig.driver.Step();
        Assert.Equal(0, clicks[0]);
        Assert.Equal(SelectionState.Normal, rig.scene.Find("Go")!.GetComponent<Button>()!.state);
    }

    /// <summary>
    /// The columns are ignoring the time scale, the scale itself, and the opacity after half of a
    /// one-second fade. A scaled fade at scale 0 does not move and stays at 1, while an unscaled
    /// one reaches 0.5 whether the scale is 0 or 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(false, 0f, 1f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(true, 2f, 0.5f)]
    public void A_cross_fade_moves_the_opacity_multiplier_over_its_duration_and_leaves_the_colour(bool unscaled, float timeScale, float halfway)
    {
        Image? image = null;
        var rig = new EngineRig(scene =>
        {
            image = EngineRig.Widget(EngineRig.Canvas(scene).transform, "Pic", 0, 0, 1, 1).AddComponent<Image>();
            image.color = new Color(1f, 0.5f, 0.25f, 0.8f);
        }).Load();
        rig.runtime.time.timeScale = timeScale;
        image!.CrossFadeAlpha(0f, 1f, unscaled);
        rig.driver.Wait(0.5);
        Assert.Equal(halfway, image.alphaMultiplier, 3);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.8f), image.color);
        // The drawn alpha is the colour's own alpha times the multiplier, 0.8 × 0.5 = 0.4 halfway,
        // and the other channels pass through as they are.
        Assert.Equal(0.8f * halfway, image.drawnColor.a, 3);
        Assert.Equal(0.5f, image.drawnColor.g, 5);

        // The fade that stood still at scale 0 has its whole second left, so time runs normally
        // again and the wait is long enough for all four cases.
        rig.runtime.time.timeScale = 1f;
        rig.driver.Wait(1.0);
        Assert.Equal(0f, image.alphaMultiplier, 5);
        Assert.False(image.isFading);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.8f), image.color);
    }

    [Fact]
    public void A_one_second_fade_ends_on_the_sixtieth_frame_at_60_frames_a_second()
    {
        Image? image = null;
        var rig = new EngineRig(scene => image = EngineRig.Widget(EngineRig.Canvas(scene).transform, "Pic", 0, 0, 1, 1).AddComponent<Image>()).Load();
        image!.CrossFadeAlpha(0f, 1f, false);
        // After 59 of the 60 steps the multiplier is 1 - 59/60, about 0.0167, and the fade still
        // counts as running.
        rig.driver.Frames(59);
        Assert.True(image.isFading);
        Assert.Equal(1f / 60f, image.alphaMultiplier, 4);
        // Sixty float steps of 1/60 need not add up to exactly 1, yet the fade must neither need
        // one more frame nor stop short of zero.
        rig.driver.Frames(1);
        Assert.False(image.isFading);
        Assert.Equal(0f, image.alphaMultiplier);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void A_drag_in_a_scroll_view_moves_its_content_and_does_not_click_the_button_under_the_finger(int w, int h)
    {
        var clicks = new int[1];
        ScrollRect? scroll = null;
        var rig = new EngineRig(scene =>
        {
            var view = EngineRig.Widget(EngineRig.Canvas(scene).transform, "View", 0, 0, 1, 1);
            view.AddComponent<Image>();
            scroll = view.AddComponent<ScrollRect>();
            var content = EngineRig.Widget(view.transform, "Content", 0, 1, 1, 1, 0, -4000, 0, 0);
            scroll.content = content.GetComponent<RectTransform>();
            // Places the row 800 to 1200 px below the content's top, which is on the screen before
            // any scrolling.
            EngineRig.Button(content.transform, "Row", clicks, 0, 1, 1, 1).GetComponent<RectTransform>()!.SetOffsets(0, -1200, 0, -800);
        }, w, h).Load();

        // The finger moves up by 300 and the offset grows by 300. The number is the same on the
        // half-size screen, so the distance counts in reference pixels.
        rig.driver.Drag("Row", 0, -300);
        Assert.Equal(300f, scroll!.verticalOffset, 1);
        Assert.Equal(0, clicks[0]);

        // The row is now at 500 to 900 px. A plain tap still clicks it, so the zero above came
        // from the drag and not from a button that never answers.
        rig.driver.Tap("Row");
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void A_button_scrolled_out_of_its_viewport_takes_no_tap()
    {
        var clicks = new int[1];
        var rig = new EngineRig(scene =>
        {
            // The viewport is the upper half of the screen, y 0 to 960.
            var view = EngineRig.Widget(EngineRig.Canvas(scene).transform, "View", 0, 0.5f, 1, 1);
            var scroll = view.AddComponent<ScrollRect>();
            var content = EngineRig.Widget(view.transform, "Content", 0, 1, 1, 1, 0, -3000, 0, 0);
            scroll.content = content.GetComponent<RectTransform>();
            // 1200 px down the content: below the 960 px viewport, over the lower half of the screen.
            EngineRig.Button(content.transform, "Row", clicks, 0, 1, 1, 1).GetComponent<RectTransform>()!.SetOffsets(0, -1300, 0, -1100);
        }).Load();
        var row = rig.scene.Find("Row")!.GetComponent<RectTransform>()!;
        // The row's centre is at y = 1200, which is on the screen but outside the viewport, so the
        // tap has to be refused by the viewport's bounds.
        rig.driver.TapAt(row.screenRect.center);
        Assert.Equal(0, clicks[0]);
        // Moves the row up to 500 to 700 px, inside the viewport. The centre is read again for the
        // next tap because the rectangle has moved.
        rig.scene.Find("View")!.GetComponent<ScrollRect>()!.ScrollBy(new Vector2(0, 600));
        rig.driver.TapAt(row.screenRect.center);
        Assert.Equal(1, clicks[0]);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    public void The_fill_amount_is_clamped(float set, float expected)
    {
        // No scene is loaded: the clamping is done when the property is set, not in a frame.
        var image = new GameObject("Fill").AddComponent<Image>();
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }

    [Fact]
    public void A_switch_tap_flips_it_and_calls_its_handlers()
    {
        Toggle? toggle = null;
        var seen = new List<bool>();
        var rig = new EngineRig(scene =>
        {
            var go = EngineRig.Widget(EngineRig.Canvas(scene).transform, "Switch", 0.4f, 0.4f, 0.6f, 0.6f);
            go.AddComponent<Image>();
            toggle = go.AddComponent<Toggle>();
            var mark = EngineRig.Widget(go.transform, "Mark", 0, 0, 1, 1);
            toggle.graphic = mark.AddComponent<Image>();
            // The mark starts hidden, in step with a switch that is off.
            mark.SetActive(false);
            toggle.onValueChanged.Add(seen.Add);
        }).Load();
        rig.driver.SetToggle("Switch", true);
        // The switch is already on, so this call must neither flip it back nor call the handler;
        // otherwise the list at the end would have more than two entries.
        rig.driver.SetToggle("Switch", true);
        Assert.True(toggle!.isOn);
        // The switch shows its state by turning its graphic's object on and off.
        Assert.True(toggle.graphic!.gameObject.activeSelf);
        rig.driver.Tap("Switch");
        Assert.Equal(new[] { true, false }, seen);
    }
}
