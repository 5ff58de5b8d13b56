/*
 * Checks the path from a machine's camera to a picture: the YUYV to RGBA conversion, the handling
 * of device entries that are no camera, and the setting that selects these cameras. The conversion
 * tests call the converter directly on small byte arrays. The device tests build a temporary
 * folder in place of the system's device folder, so they need no hardware. The last test composes
 * the headless app and looks at which camera service it registers.
 */
using Orbeline.Engine;
using Orbeline.Platform.Camera;

namespace Orbeline.Tests.Device;

/// <summary>The machine's own cameras: their frames' colours, and devices that cannot give any.</summary>
public class WebcamTests
{
    public static TheoryData<byte, byte, byte, byte, byte, byte> Colours => new()
    {
        // Y, U, V (video range) and the RGB they stand for.
        { 16, 128, 128, 0, 0, 0 },
        { 235, 128, 128, 255, 255, 255 },
        { 126, 128, 128, 128, 128, 128 },
        { 81, 90, 240, 255, 0, 0 },
        { 145, 54, 34, 0, 255, 0 },
        { 41, 240, 110, 0, 0, 255 },
        { 0, 0, 0, 0, 135, 0 },        // below the range: clamped, not wrapped
        { 255, 255, 255, 255, 125, 255 },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_pair_of_pixels_takes_the_colour_of_its_y_u_and_v(byte y, byte u, byte v, byte r, byte g, byte b)
    {
        var rgba = new byte[8];
        // Four bytes hold two pixels: each has its own Y, and both share the U and V between them.
        // The arguments are width 2, height 1 and a stride of 4 bytes; the output takes 4 bytes a
        // pixel.
        Assert.True(YuyvToRgba.Convert([y, u, y, v], 2, 1, 4, rgba));
        foreach (int pixel in new[] { 0, 4 })
        {
            // The margin of 2 allows for rounding. With the usual BT.601 video-range weights, 81,
            // 90, 240 gives red 1.164 * 65 + 1.596 * 112, about 254, where the table says 255.
            Assert.InRange(rgba[pixel], r - 2, r + 2);
            Assert.InRange(rgba[pixel + 1], g - 2, g + 2);
            Assert.InRange(rgba[pixel + 2], b - 2, b + 2);
            Assert.Equal(255, rgba[pixel + 3]);
        }
    }

    [Fact]
    public void Each_pixel_keeps_its_own_brightness_and_padded_rows_are_skipped()
    {
        // Two rows of a 2x2 picture, each padded to 6 bytes: black|white, then white|black.
        byte[] yuyv = [16, 128, 235, 128, 99, 99, 235, 128, 16, 128, 99, 99];
        // Row two starts at byte 6, the stride, not at byte 4 where the pixels of row one end.
        // Reading on from byte 4 would take the 99s for brightness.
        var rgba = new byte[16];
        Assert.True(YuyvToRgba.Convert(yuyv, 2, 2, 6, rgba));
        Assert.Equal(new byte[] { 0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 255, 0, 0, 0, 255 }, rgba);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others where it can: 3x2 has a sufficient stride and
    /// buffer, 2x2 needs a stride of 4, and 4x4 needs 64 bytes but gets 60.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 6, 4 * 6)]   // an odd width: pixels come in pairs
    [InlineData(0, 2, 4, 0)]
    [InlineData(2, 2, 2, 4 * 4)]   // rows shorter than their pixels
    [InlineData(4, 4, 8, 4 * 15)]  // too little room for the picture
    public void Sizes_that_do_not_fit_are_refused_and_nothing_is_written(int width, int height, int stride, int rgbaLength)
    {
        var yuyv = new byte[stride * height];
        var rgba = new byte[rgbaLength];
        Assert.False(YuyvToRgba.Convert(yuyv, width, height, stride, rgba));
        // An untouched buffer is all zeros, while a converted pixel would carry alpha 255, so even
        // a partial write shows here.
        Assert.All(rgba, value => Assert.Equal(0, value));
    }

    [Theory]
    [InlineData("file", "is not a video device")]
    [InlineData("character device", "is not a video device")]
    [InlineData("directory", "cannot open")]
    [InlineData("nothing", "no such device")]   // a device folder that is not there
    public void A_device_that_is_no_camera_is_one_line_in_the_log_and_a_feed_that_does_not_play(string kind, string logged)
    {
        var log = Log.BeginRun();
        log.EchoToStandardError = false;
        using var dev = new TempFolder();
        string path = kind == "nothing" ? Path.Combine(dev.File("missing"), "video0") : dev.File("video0");
        switch (kind)
        {
            case "file": File.WriteAllBytes(path, new byte[4096]); break;
            // The link leads to a real character device, so a check of the file type alone would
            // let it through.
            case "character device": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "directory": Directory.CreateDirectory(path); break;
        }
        var cameras = new WebcamCameraService(dev.Path);
        // The entry is listed whatever it turns out to be; it is only found unusable later. With
        // no folder there is nothing to list, so the path itself serves as the name.
        var name = kind == "nothing" ? path : Assert.Single(cameras.Devices).Name;

        var feed = cameras.Open(name, 640, 480);
        feed.Play();
        Assert.False(feed.IsPlaying);
        Assert.Null(feed.Texture);
        Assert.Null(cameras.PlayingFeed);
        feed.Stop();

        // Open, Play and Stop together may log just one error, and none of them may throw. The
        // line must name the device path and the reason.
        var line = Assert.Single(log.Lines(), l => l.StartsWith(Log.ErrorPrefix, StringComparison.Ordinal));
        Assert.Contains(path, line);
        Assert.Contains(logged, line);
    }

    [Fact]
    public void With_the_webcam_setting_the_app_s_cameras_are_the_machine_s_and_the_window_can_find_them()
    {
        using var home = new TempFolder();
        using var headless = Orbeline.Desktop.AppComposition.CreateHeadless(home.Path, 720, 1280,
            settings: Offline.Settings with { Camera = "webcam" }, cacheFolder: home.File("cache"));
        Assert.Same(headless.Composed.Webcams, headless.App.runtime.services.Get<ICameraService>());
        Assert.IsType<VirtualCameraService>(headless.Composed.Cameras); // the simulator's preview stays virtual
    }
}
