using Orbeline.Desktop;
using Orbeline.Desktop.Commands;
using Orbeline.Desktop.Window;
using Orbeline.Engine;

namespace Orbeline.Tests.Desktop;

public class WindowLayoutTests
{
    [Theory]
    [InlineData(1280, 800, 1080, 1920)]
    [InlineData(1920, 1080, 720, 1280)]
    [InlineData(700, 1000, 1080, 2340)]
    public void PhoneScreenKeepsItsAspectInsideTheBezelLeftOfThePanel(int windowW, int windowH, int phoneW, int phoneH)
    {
        var layout = new WindowLayout(windowW, windowH, phoneW, phoneH, panelWidth: 400);

        Assert.Equal((float)phoneW / phoneH, layout.Screen.width / layout.Screen.height, 3);
        Assert.True(layout.Bezel.x >= 0 && layout.Bezel.y >= 0);
        Assert.True(layout.Bezel.xMax <= layout.PanelRect.x + 0.5f, "the bezel overlaps the panel");
        Assert.True(layout.Bezel.yMax <= windowH + 0.5f);
        Assert.True(layout.Bezel.x < layout.Screen.x && layout.Bezel.y < layout.Screen.y);
        Assert.Equal(windowW, layout.PanelRect.xMax, 3);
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
        Assert.Equal(ok, CommandLineOptions.TryParseScreen(text, out int width, out int height));
        if (ok) Assert.Equal((w, h), (width, height));
    }
}
