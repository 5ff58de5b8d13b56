/*
 * Checks how PictureStore keeps textures: those it draws from a PictureRecipe through Get, those
 * given to it through Adopt and those only mentioned to it through Show. Draw serves as the
 * recipe's drawing method and counts its runs in _drawn, so a test can tell a stored picture from
 * one drawn anew. xUnit makes a new instance of the class for each test, so that count starts at 0
 * every time.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class PictureStoreTests
{
    private int _drawn;

    /// <summary>
    /// Gives the same bytes at every run, i * 7 cut to a byte (index 37 gives 259, stored as 3), so
    /// pictures drawn at different times can be compared by content.
    /// </summary>
    private Texture2D Draw()
    {
        _drawn++;
        var picture = new Texture2D(8, 4, "drawn");
        var pixels = picture.pixels;
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        picture.Apply();
        return picture;
    }

    [Fact]
    public void A_store_draws_a_picture_once_and_releases_all_it_holds_at_once()
    {
        var recipe = new PictureRecipe(Draw);
        var store = new PictureStore();
        var adopted = store.Adopt(new Texture2D(2, 2, "stitched"));

        var picture = store.Get(recipe);
        Assert.Same(picture, store.Get(recipe));
        Assert.Equal(1, _drawn);
        Assert.Equal(2, store.count);

        store.Release();
        Assert.All(new[] { picture, adopted }, p =>
        {
            Assert.True(p.released);
            Assert.Equal(0, p.pixels.Length);
        });
        Assert.Equal(0, store.count);

        // A panel shown again: drawn again, the same.
        var again = store.Get(recipe);
        Assert.NotSame(picture, again);
        Assert.Equal(Draw().pixels.ToArray(), again.pixels.ToArray());
    }

    [Fact]
    public void A_replaced_picture_is_released_alone_and_one_kept_elsewhere_only_loses_its_copy()
    {
        var store = new PictureStore();
        var first = store.Adopt(new Texture2D(2, 2, "grid"));
        var second = store.Adopt(new Texture2D(2, 2, "grid"));
        var kept = new Texture2D(2, 2, "kept for the run");
        var stranger = new Texture2D(2, 2, "another's");

        // Both adopted textures are named "grid", so the release has to go by the object and not
        // by the name.
        store.Release(first);
        store.Release(stranger);
        Assert.True(first.released);
        Assert.False(second.released);
        Assert.False(stranger.released);

        store.Show(kept);
        store.Release();
        Assert.False(kept.released);
        Assert.True(kept.copiesUnwanted);
        Assert.Equal(16, kept.pixels.Length);
        Assert.True(second.released);
    }

    [Fact]
    public void A_picture_that_let_go_of_its_pixels_has_the_same_drawn_again_and_others_keep_theirs()
    {
        var store = new PictureStore();
        var picture = store.Get(new PictureRecipe(Draw));
        var before = picture.pixels.ToArray();

        // The result is the number of bytes let go. By the time the pixels have been read again,
        // the recipe has run a second time.
        Assert.Equal(before.Length, picture.LetGoOfPixels());
        Assert.Equal(before, picture.pixels.ToArray());
        Assert.Equal(2, _drawn);
        Assert.Equal(1, picture.version);

        var plain = Draw();
        // A texture made outside the store has no recipe to be drawn from again, so it gives up 0
        // bytes.
        Assert.Equal(0, plain.LetGoOfPixels());
        Assert.Equal(before, plain.pixels.ToArray());
    }
}
