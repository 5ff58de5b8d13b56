/*
 * Checks that textures live no longer than the screen showing them. A helper collects the pictures
 * of a scene's image and quad components; the tests take that set while a screen is open, open
 * another, and look at the same texture objects afterwards. The map picture is the exception,
 * being held by the application state across screens. Static state for the site, the calibration
 * and the tool is set before the screens open, since it decides what they show.
 */
using Orbeline.Calibration;
using Orbeline.Engine;
using Orbeline.Map;
using Orbeline.Screens.Tools;
using Orbeline.State;

namespace Orbeline.Tests.SceneFlow;

[Collection(FullCollections.Name)]
public sealed class ScreenPicturesLifetimeTests
{
    /// <summary>Every picture the screen's objects show, shown or hidden, but the host's own (a camera's).</summary>
    private static HashSet<Texture2D> PicturesOf(Scene scene)
    {
        var pictures = new HashSet<Texture2D>();
        scene.Walk(go =>
        {
            // Components of other kinds, those without a picture and pictures with an external
            // source are all left out by the pattern. The set keeps a texture shared by several
            // objects just once.
            foreach (var component in go.components)
                if (component switch { Image i => i.sprite, QuadRenderer q => q.texture, _ => null } is { externalSource: null } picture)
                    pictures.Add(picture);
        });
        return pictures;
    }

    [Fact]
    public void A_screen_left_behind_releases_every_picture_it_showed_but_the_map_picture_kept_for_the_run()
    {
        using var t = new TestApp();
        // A site with its map picture kept from an earlier visit: the main screen shows it at once.
        ParametreScript.centerLocation ??= new GoogleMapLocation();
        ParametreScript.centerLocation.latitude = 48.85;
        ParametreScript.centerLocation.longitude = 2.35;
        ParametreScript.isUserCorrection = true;
        AppState.Current.keptPictures.KeepMap(new Texture2D(64, 64, "kept"));
        GoogleMap.mapTextureCentre = new Vector2(48.85f, 2.35f);
        CalibrationStepsScript.isCalibrated = true;
        ParametreScript.toolToLoad = ToolCode.Compass;
        foreach (var screen in SceneIndex.All)
        {
            t.Open(screen.Index);
            t.driver.Frames(30);
            var shown = PicturesOf(t.scene);
            // Without this a screen that showed nothing would pass, as the loop below would have
            // nothing to check.
            Assert.NotEmpty(shown);

            // Leaving must lead to a different screen, so the main screen is left for the tools
            // and the others for the main screen.
            t.Open(screen.Index == SceneIndex.Main ? SceneIndex.Tools : SceneIndex.Main);
            foreach (var picture in shown)
            {
                if (picture == GoogleMap.mapTexture)
                {
                    Assert.False(picture.released, "the kept map picture was released with its screen");
                    // The kept picture may hold on to its GPU copy only while the new screen shows
                    // it; otherwise it must be marked as no longer wanting one.
                    Assert.True(picture.copiesUnwanted || PicturesOf(t.scene).Contains(picture), "the kept map picture keeps its GPU copy");
                    continue;
                }
                Assert.True(picture.released, screen.Name + " left " + picture.name + " unreleased");
            }
        }
    }

    [Fact]
    public void A_screen_shown_again_draws_its_pictures_again()
    {
        using var t = new TestApp();
        CalibrationStepsScript.isCalibrated = true;
        ParametreScript.toolToLoad = ToolCode.Compass;
        t.Open(SceneIndex.Tools);
        t.driver.Frames(3);
        var dial = PicturesOf(t.scene).Single(p => p.name == "compass-dial");
        // Copied now, because the texture is released when its screen is left.
        var pixels = dial.pixels.ToArray();

        t.Open(SceneIndex.Main);
        // Opening the tools screen resets the code to the hub, so it must be set again for the
        // compass dial to appear a second time.
        ParametreScript.toolToLoad = ToolCode.Compass;
        t.Open(SceneIndex.Tools);
        t.driver.Frames(3);

        var again = PicturesOf(t.scene).Single(p => p.name == "compass-dial");
        // A new texture with equal pixels shows that the dial was drawn again and not handed back
        // after its release.
        Assert.NotSame(dial, again);
        Assert.Equal(pixels, again.pixels.ToArray());
    }
}
