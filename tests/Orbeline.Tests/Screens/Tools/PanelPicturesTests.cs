/*
 * Checks which sprites the images of the tools screen hold, by walking the scene of an app opened
 * on one panel. One helper lists sprites held by inactive objects, the other those drawn on active
 * ones; the tests want the first list empty and the second to contain the panel's own pictures.
 * The second test moves from hub to plumb line and back on a single scene, so each group of
 * assertions rests on the state the previous move left.
 */
using Orbeline.Engine;
using Orbeline.Screens.Tools;
using static Orbeline.Tests.Screens.Tools.ToolsKit;

namespace Orbeline.Tests.Screens.Tools;

/// <summary>The tools screen holds the pictures of what it shows, and of nothing hidden.</summary>
public sealed class PanelPicturesTests
{
    /// <summary>The pictures held by images that are not shown; the compass's sound button keeps its two small ones, switched by its script.</summary>
    private static List<string> HiddenPictures(TestApp t)
    {
        var held = new List<string>();
        t.scene.Walk(go =>
        {
            // An image that is itself on but sits under a closed parent is inactive in the
            // hierarchy, so it is caught too. The entry pairs object and picture, which names the
            // culprit when Assert.Empty fails.
            if (go.GetComponent<Image>() is { sprite: { } picture } image && !go.activeInHierarchy
                && image.gameObject.name != nameof(CompassScript.m_soundButton))
                held.Add(go.name + ": " + picture.name);
        });
        return held;
    }

    private static List<string> ShownPictures(TestApp t)
    {
        var shown = new List<string>();
        t.scene.Walk(go =>
        {
            // Only sprites whose externalSource is null match, so one with an external source
            // never appears in this list.
            if (go.GetComponent<Image>() is { sprite: { externalSource: null } picture } && go.activeInHierarchy) shown.Add(picture.name);
        });
        return shown;
    }

    [Theory]
    [InlineData(ToolCode.Hub, "plumb-icon", "satellite-icon", "compass-icon")]
    [InlineData(ToolCode.PlumbLine, "mast-help")]
    [InlineData(ToolCode.Polarisation, "lnb-turn-counter-clockwise")]
    [InlineData(ToolCode.Elevation, "elevation", "clinometer-gauge", "clinometer-needle")]
    [InlineData(ToolCode.Compass, "compass-dial", "compass-needle", "compass-target")]
    public void Each_panel_opens_with_its_own_pictures_and_none_of_the_hidden_ones(int tool, params string[] pictures)
    {
        using var t = OpenForParis(tool, installation: true);

        Assert.Empty(HiddenPictures(t));
        Assert.All(pictures, name => Assert.Contains(name, ShownPictures(t)));
    }

    [Fact]
    public void A_panel_closed_releases_its_pictures_and_draws_them_again_when_it_opens_again()
    {
        using var t = OpenForParis(ToolCode.Hub);
        var tools = Controller<ToolsScript>(t, "Canvas");
        var mast = t.driver.Require("filCanvas/m_FilAPlombInfoGO/MastHelp").GetComponent<Image>()!;
        var icon = t.driver.Require("mainCanvas/" + nameof(ToolsScript.FilAPlombPressed) + "/Picture").GetComponent<Image>()!;

        tools.ShowFilAPlomb();
        var shown = mast.sprite;
        Assert.Equal("mast-help", shown?.name);
        // Copied while the panel is open: releasing empties the sprite's pixels, and the redrawn
        // picture is compared with this copy at the end.
        var pixels = shown!.pixels.ToArray();
        Assert.Null(icon.sprite);
        Assert.Empty(HiddenPictures(t));

        tools.BackBtnPressed();
        Assert.Null(mast.sprite);
        Assert.True(shown.released, "the picture outlives its panel: the renderer would keep its copy");
        Assert.Equal(0, shown.pixels.Length);
        Assert.Equal("plumb-icon", icon.sprite?.name);

        tools.ShowFilAPlomb();
        Assert.Equal("mast-help", mast.sprite?.name);
        // Drawn again for the panel shown again: the same pixels.
        Assert.NotSame(shown, mast.sprite);
        Assert.Equal(pixels, mast.sprite!.pixels.ToArray());
        Assert.Empty(HiddenPictures(t));
    }
}
