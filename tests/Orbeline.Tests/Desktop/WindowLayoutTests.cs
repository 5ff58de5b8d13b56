/*
 * Checks the arithmetic that divides a window between the phone and its panel, without opening a
 * window. The layout tests build a WindowLayout from the window's size, the phone's size and the
 * panel's width, then read its rectangles: first with the panel beside or under the phone, then
 * with none. A third converts points between window and phone pixels. The last stands apart and
 * parses a screen size given as text.
 */
using Orbeline.Desktop;
using Orbeline.Desktop.Commands;
using Orbeline.Desktop.Window;
using Orbeline.Engine;

namespace Orbeline.Tests.Desktop;

public class WindowLayoutTests
{
    [Theory]
    [InlineData(1280, 800, 1080, 1920, 1f, PanelPlace.Beside)]
    [InlineData(1920, 1080, 720, 1280, 1f, PanelPlace.Beside)]
    [InlineData(700, 1000, 1080, 2340, 1f, PanelPlace.Beside)]
    [InlineData(980, 851, 1080, 1920, 1f, PanelPlace.Beside)]
    // Too narrow for the panel beside: it goes under the phone.
    [InlineData(600, 900, 1080, 1920, 1f, PanelPlace.Under)]
    [InlineData(900, 1800, 1080, 1920, 1f, PanelPlace.Under)]
    // A small window on a display of twice the density: the panel's least width doubles too.
    [InlineData(1280, 800, 1080, 1920, 2f, PanelPlace.Under)]
    [InlineData(2560, 1600, 1080, 1920, 2f, PanelPlace.Beside)]
    // The smallest window: under, where its text keeps its size.
    [InlineData(480, 360, 1080, 1920, 1f, PanelPlace.Under)]
    public void The_phone_keeps_most_of_the_window_and_the_panel_goes_under_it_when_the_window_is_narrow(
        int windowW, int windowH, int phoneW, int phoneH, float scale, PanelPlace place)
    {
        // The panel's width is given before scaling: at scale 2 these 400 become 800 px, too much
        // beside the phone in a 1280 px window but not in one of 2560 px.
        var layout = new WindowLayout(windowW, windowH, phoneW, phoneH, panelWidth: 400, scale);

        Assert.Equal(place, layout.Place);
        Assert.Equal((float)phoneW / phoneH, layout.Screen.width / layout.Screen.height, 3);
        var panel = layout.PanelRect;
        // A rectangle equal to its own rounding lies on whole pixels, so the casts to int in the
        // next check drop nothing.
        Assert.Equal((MathF.Round(panel.x), MathF.Round(panel.y), MathF.Round(panel.width), MathF.Round(panel.height)),
            (panel.x, panel.y, panel.width, panel.height));
        Assert.Equal((windowW, windowH), ((int)panel.xMax, (int)panel.yMax));
        Assert.True(layout.Bezel.x >= 0 && layout.Bezel.y >= 0);
        // Strictly less, so the bezel must show to the left of the screen and above it.
        Assert.True(layout.Bezel.x < layout.Screen.x && layout.Bezel.y < layout.Screen.y);
        if (place == PanelPlace.Beside)
        {
            // Half a pixel of slack allows for the panel's edge having been rounded.
            Assert.True(panel.x >= windowW * WindowLayout.PhoneShare - 0.5f, "the panel takes more than its share of the width");
            Assert.True(layout.Bezel.xMax <= panel.x + 0.5f, "the bezel overlaps the panel");
            Assert.Equal(windowH, panel.height);
        }
        else
        {
            Assert.True(panel.y >= windowH * WindowLayout.PhoneShare - 0.5f, "the panel takes more than its share of the height");
            Assert.True(layout.Bezel.yMax <= panel.y + 0.5f, "the bezel overlaps the panel");
            Assert.Equal((0f, (float)windowW), (panel.x, panel.width));
        }
    }

    [Fact]
    public void Without_a_panel_the_phone_has_the_whole_window()
    {
        var layout = new WindowLayout(1280, 800, 1080, 1920, panelWidth: 0);

        Assert.Equal(PanelPlace.None, layout.Place);
        Assert.Equal(0f, layout.PanelRect.width);
        // With no panel the phone is centred across the full width: 1280 / 2 = 640.
        Assert.Equal(640f, layout.Screen.center.x, 1);
    }

    [Fact]
    public void WindowPointsMapToPhonePixelsAndBack()
    {
        var layout = new WindowLayout(1280, 800, 1080, 1920, 400);
        var s = layout.Screen;

        Assert.Equal(new Vector2(0, 0), layout.ToPhone(new Vector2(s.x, s.y)));
        var corner = layout.ToPhone(new Vector2(s.xMax, s.yMax));
        Assert.Equal(1080f, corner.x, 2);
        Assert.Equal(1920f, corner.y, 2);
        var p = new Vector2(321.5f, 1700f);
        var back = layout.ToPhone(layout.ToWindow(p));
        Assert.Equal(p.x, back.x, 3);
        Assert.Equal(p.y, back.y, 3);
        // 400 is half the window's height, level with the phone, so only x, 10 px into the panel,
        // puts this point off the screen.
        Assert.False(layout.IsOnScreen(new Vector2(layout.PanelRect.x + 10, 400)));
    }

    [Theory]
    [InlineData("1080x1920", true, 1080, 1920)]
    [InlineData("720X1280", true, 720, 1280)]
    [InlineData("1080", false, 0, 0)]
    [InlineData("x1920", false, 0, 0)]
    [InlineData("-5x100", false, 0, 0)]
    [InlineData("8x8", false, 0, 0)]
    public void ScreenSizeText(string text, bool ok, int w, int h)
    {
        // "8x8" is well formed and still refused, so the parser also has a least size.
        Assert.Equal(ok, CommandLineOptions.TryParseScreen(text, out int width, out int height));
        if (ok) Assert.Equal((w, h), (width, height));
    }
}
