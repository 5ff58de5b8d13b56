namespace Orbeline.Engine;

/// <summary>How to draw a picture: the same one every time it is drawn. A screen's picture class keeps one per picture.</summary>
public sealed class PictureRecipe(Func<Texture2D> draw)
{
    public Texture2D Draw() => draw();
}

/// <summary>
/// The pictures of a scene (<see cref="Scene.pictures"/>) or of a panel inside it, and their one owner: each is drawn
/// when first asked for and held until the store is released, when the scene unloads or the panel hides; then
/// they are released with it, their pixels freed at once and their GPU copies before the next frame is drawn.
/// A picture made elsewhere (a download, a map stitched from tiles) joins the store that shows it; one kept for
/// the whole run (see the app's class-wide pictures) is only shown by a store, which lets go of its GPU copy.
/// </summary>
public sealed class PictureStore
{
    private readonly Dictionary<PictureRecipe, Texture2D> _drawn = new();
    private readonly List<Texture2D> _owned = new();
    private readonly List<Texture2D> _shown = new();

    /// <summary>The picture of a recipe, drawn unless this store holds it already. Its pixels can be let go of once uploaded.</summary>
    public Texture2D Get(PictureRecipe recipe)
    {
        if (_drawn.TryGetValue(recipe, out var held)) return held;
        var picture = recipe.Draw();
        picture.DrawnAgainBy(recipe.Draw);
        _drawn.Add(recipe, picture);
        _owned.Add(picture);
        return picture;
    }

    /// <summary>Takes a picture made elsewhere into this store: it is released with the store, unless released before.</summary>
    public Texture2D Adopt(Texture2D picture)
    {
        if (!_owned.Contains(picture)) _owned.Add(picture);
        return picture;
    }

    /// <summary>
    /// Releases one of this store's pictures now, one replaced by another (a map's picture by the next); a picture
    /// the store does not own is left alone.
    /// </summary>
    public void Release(Texture2D? picture)
    {
        if (picture == null || !_owned.Remove(picture)) return;
        foreach (var (recipe, drawn) in _drawn)
        {
            if (drawn != picture) continue;
            _drawn.Remove(recipe);
            break;
        }
        picture.Release();
    }

    /// <summary>A picture kept beyond this store (for the run) that this store's part shows: its GPU copy goes with the store.</summary>
    public Texture2D Show(Texture2D kept)
    {
        if (!_shown.Contains(kept)) _shown.Add(kept);
        return kept;
    }

    /// <summary>How many pictures the store holds.</summary>
    public int count => _owned.Count;

    /// <summary>Releases every picture of the store; the store can be used again (a panel shown again draws them again).</summary>
    public void Release()
    {
        foreach (var picture in _owned) picture.Release();
        foreach (var kept in _shown) kept.LetGoOfCopies();
        _owned.Clear();
        _drawn.Clear();
        _shown.Clear();
    }
}
