/*
 * Checks that a HeldPicture draws its texture on demand, shares it while someone holds it, lets
 * the garbage collector take it, and draws it again when needed. Draw is the shared source: it
 * counts its calls in s_drawn and gives the same pixels each time.
 */
using System.Runtime.CompilerServices;
using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Tests.Engine;

[Collection(FullCollections.Name)]
public sealed class HeldPictureTests
{
    private static HeldPicture s_picture;
    private static int s_drawn;

    private static Texture2D Draw()
    {
        s_drawn++;
        var picture = new Texture2D(8, 4, "held");
        for (int i = 0; i < picture.pixels.Length; i++) picture.pixels[i] = (byte)(i * 7);
        picture.Apply();
        return picture;
    }

    /// <summary>
    /// Kept out of line so that the strong reference lives in this method's frame alone. Inlined,
    /// it could stay alive in the caller and the picture would not be collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Texture2D> AskedForWhileHeld()
    {
        var held = s_picture.Get(Draw);
        Assert.Same(held, s_picture.Get(Draw));
        GC.Collect();
        Assert.Same(held, s_picture.Get(Draw));
        return new WeakReference<Texture2D>(held);
    }

    [Fact]
    public void A_picture_is_drawn_once_while_held_and_again_once_collected()
    {
        s_drawn = 0;
        var gone = AskedForWhileHeld();
        Assert.Equal(1, s_drawn);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _));
        Assert.Equal(8, s_picture.Get(Draw).width);
        Assert.Equal(2, s_drawn);
    }

    [Fact]
    public void A_picture_that_let_go_of_its_pixels_has_the_same_drawn_again_and_others_keep_theirs()
    {
        var held = new HeldPicture();
        var picture = held.Get(Draw);
        var before = picture.pixels.ToArray();
        // The counter is static and shared with the other test, so only the difference from here
        // counts.
        int drawn = s_drawn;
        picture.LetGoOfPixels();
        Assert.Equal(before, picture.pixels);
        Assert.Equal(drawn + 1, s_drawn);
        // Drawing the pixels again ran Draw and its Apply a second time, yet this texture's
        // version stays at 1.
        Assert.Equal(1, picture.version);

        var plain = Draw();
        var kept = plain.pixels;
        plain.LetGoOfPixels();
        Assert.Same(kept, plain.pixels);
    }
}
