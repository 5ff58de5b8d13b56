/*
 * Checks how the window's opening size is chosen: made for the display by Fit, or taken from the
 * size remembered in a state folder. Fit's result is passed through WindowLayout, so it is judged
 * by the phone and panel it yields. Remembering is tested through real files in a temporary
 * folder, including ones with unusable content.
 */
using Orbeline.Desktop.Window;

namespace Orbeline.Tests.Desktop;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(1600, 1000, 1f, true)]
    [InlineData(1366, 768, 1f, true)]
    [InlineData(3840, 2160, 2f, true)]
    // A display too narrow for the phone at most of its height and the whole panel: the panel gives way a little.
    [InlineData(1024, 1280, 1f, false)]
    public void A_window_made_for_a_display_fits_it_with_the_panel_beside_a_tall_phone(int displayW, int displayH, float scale, bool panelWhole)
    {
        var (w, h) = WindowPlacement.Fit(displayW, displayH, scale, 1080, 1920, panelWidth: 400);

        // The extra pixel allows for rounding. On the 1024 px wide display the limit is about 942
        // px, where the panel gets less than its 400.
        Assert.True(w <= displayW * 0.92 + 1 && h <= displayH * 0.85 + 1, $"{w}x{h} does not fit {displayW}x{displayH}");
        var layout = new WindowLayout(w, h, 1080, 1920, 400, scale);
        Assert.Equal(PanelPlace.Beside, layout.Place);
        Assert.Equal(panelWhole, layout.PanelRect.width >= 400 * scale);
        Assert.True(layout.PanelRect.width >= 300 * scale, "the panel is squeezed");
        Assert.True(layout.Bezel.height >= h * 0.6f, "the phone is not most of the window's height");
    }

    [Fact]
    public void The_size_a_window_closed_at_is_the_next_runs_while_it_fits_the_display()
    {
        using var state = new TempFolder();
        Assert.Null(new WindowPlacement(state.Path).Remembered);

        new WindowPlacement(state.Path).Remember(1111, 777);
        // A new instance on the same folder stands for the next run, so the size must have come
        // through the file.
        var next = new WindowPlacement(state.Path);

        Assert.Equal((1111, 777), next.Remembered);
        Assert.Equal((1111, 777), next.SizeFor(1600, 1000, 1f, 1080, 1920, 400));
        // On a smaller display it is made for that display instead.
        Assert.Equal(WindowPlacement.Fit(1024, 700, 1f, 1080, 1920, 400), next.SizeFor(1024, 700, 1f, 1080, 1920, 400));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"width\": 20, \"height\": 10 }")]
    [InlineData("{ \"width\": \"wide\" }")]
    [InlineData("[1200, 800]")]
    public void A_file_that_says_nothing_sound_is_no_remembered_size(string text)
    {
        using var state = new TempFolder();
        File.WriteAllText(state.File(WindowPlacement.FileName), text);

        // Bad syntax, a size too small, a wrong type and an array must each read as null, without
        // an exception.
        Assert.Null(new WindowPlacement(state.Path).Remembered);
    }
}
