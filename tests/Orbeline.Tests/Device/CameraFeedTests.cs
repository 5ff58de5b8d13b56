/*
 * Checks when a virtual camera feed has a texture and how large its pictures are. Each test opens
 * a feed by device name from a camera service, plays it and reads its texture. The size comes from
 * the service's picture-size callback if it has one, else from the request. One test takes the
 * service from the composed headless app instead of building it.
 */
using Orbeline.Desktop;
using Orbeline.Engine;
using Orbeline.Platform.Camera;

namespace Orbeline.Tests.Device;

/// <summary>The virtual camera's feed as a surface texture: there while it plays, gone once stopped.</summary>
// A missing camera writes to the shared log, which the app's tests read.
public class CameraFeedTests
{
    [Fact]
    public void A_playing_feed_has_a_texture_the_host_draws_and_loses_it_when_stopped()
    {
        // The callback's 1080x1920 differs from the 720x720 requested below, so the size assertion
        // shows which of the two won.
        var cameras = new VirtualCameraService(pictureSize: () => (1080, 1920));
        ICameraFeed feed = cameras.Open(VirtualCameraService.RearCameraName, 720, 720);
        Assert.Null(feed.Texture);

        feed.Play();
        Texture2D picture = Assert.IsType<Texture2D>(feed.Texture);
        Assert.Same(feed, picture.externalSource);
        Assert.Equal((1080, 1920), (picture.width, picture.height)); // the camera's own size, not the one asked for
        Assert.Equal(0, picture.pixels.Length); // a screen's worth of bytes it would never use
        // Playing a feed that already plays must keep the same texture object; only a stop
        // followed by a play brings a new one.
        feed.Play();
        Assert.Same(picture, feed.Texture);

        feed.Stop();
        Assert.Null(feed.Texture);
        feed.Play();
        Assert.NotSame(picture, feed.Texture);
    }

    [Fact]
    public void Without_a_picture_size_the_requested_one_is_delivered()
    {
        ICameraFeed feed = new VirtualCameraService().Open(VirtualCameraService.RearCameraName, 720, 480);
        feed.Play();
        Assert.Equal((720, 480), (feed.Texture!.width, feed.Texture.height));
    }

    [Fact]
    public void The_composed_app_s_camera_delivers_pictures_of_the_phone_screen_s_size()
    {
        using var home = new TempFolder();
        using var headless = AppComposition.CreateHeadless(home.Path, 720, 1280, settings: Offline.Settings, cacheFolder: home.File("cache"));
        var cameras = headless.App.runtime.services.Get<ICameraService>();
        // The app's runtime must hand out the very instance the composition exposes, or the two
        // would hold separate feeds.
        Assert.Same(headless.Composed.Cameras, cameras);
        ICameraFeed feed = cameras.Open(cameras.Devices[0].Name, 720, 720);
        feed.Play();
        Assert.Equal((720, 1280), (feed.Texture!.width, feed.Texture.height));
    }

    /// <summary>
    /// The first row has a known name but no camera present, the second a camera present but an
    /// unknown name. Both still get a feed object, so Play can be called on it.
    /// </summary>
    [Theory]
    [InlineData(false, VirtualCameraService.RearCameraName)]
    [InlineData(true, "Front camera")]
    public void A_missing_camera_gives_no_feed(bool present, string name)
    {
        Log.BeginRun().EchoToStandardError = false;
        var cameras = new VirtualCameraService(() => present);
        ICameraFeed feed = cameras.Open(name, 720, 720);
        feed.Play();
        Assert.False(feed.IsPlaying);
        Assert.Null(feed.Texture);
        Assert.Null(cameras.PlayingFeed);
    }
}
