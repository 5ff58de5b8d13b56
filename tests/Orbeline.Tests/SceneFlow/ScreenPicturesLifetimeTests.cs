using System.Runtime.CompilerServices;
using Orbeline.Calibration;
using Orbeline.Engine;
using Orbeline.Screens.Tools;
using Orbeline.State;

namespace Orbeline.Tests.SceneFlow;

[Collection(FullCollections.Name)]
public sealed class ScreenPicturesLifetimeTests
{
    /// <summary>The tools screen on its compass, the panel with the largest pictures.</summary>
    private static void OpenTheCompass(TestApp t)
    {
        CalibrationStepsScript.isCalibrated = true;
        ParametreScript.toolToLoad = ToolCode.Compass;
        t.Open(SceneIndex.Tools);
    }

    /// <summary>The pictures the tools screen draws for itself, weakly, once it has been left for the main screen.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<Texture2D>> ToolsPicturesAfterLeaving(TestApp t)
    {
        OpenTheCompass(t);
        t.driver.Frames(3);
        var images = new List<Image>();
        foreach (var root in t.scene.rootObjects) root.GetComponentsInChildren(images);
        var pictures = new List<WeakReference<Texture2D>>();
        foreach (var image in images)
            if (image.sprite is { externalSource: null } sprite) pictures.Add(new WeakReference<Texture2D>(sprite));
        t.Open(SceneIndex.Main);
        t.driver.Frames(3);
        return pictures;
    }

    [Fact]
    public void A_screen_left_behind_keeps_none_of_its_pictures_and_the_next_visit_draws_them_again()
    {
        using var t = new TestApp();
        var pictures = ToolsPicturesAfterLeaving(t);
        Assert.NotEmpty(pictures);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(pictures, p => Assert.False(p.TryGetTarget(out var kept), $"still held: {kept?.name}"));

        OpenTheCompass(t);
        t.driver.Frames(3);
        var images = new List<Image>();
        foreach (var root in t.scene.rootObjects) root.GetComponentsInChildren(images);
        Assert.Contains(images, i => i.sprite is { name: "compass-dial", pixels.Length: > 0 });
    }
}
