using Orbeline.Engine;

namespace Orbeline.State;

/// <summary>
/// The pictures the app keeps for a whole run, across scenes; every other picture belongs to its scene or to a
/// panel in it (<see cref="Scene.pictures"/>). There is one: the last map picture, so that the main screen shown
/// again shows its place at once. A scene that shows it does so through its store
/// (<see cref="PictureStore.Show"/>), which lets go of its GPU copy when the scene unloads; the picture kept next
/// releases the one before.
/// </summary>
public sealed class KeptPictures
{
    /// <summary>The last map picture downloaded or stitched from tiles, shared by every map of the run.</summary>
    public Texture2D? map { get; private set; }

    /// <summary>Keeps <paramref name="picture"/> as the map picture; the one it replaces is released.</summary>
    public void KeepMap(Texture2D picture)
    {
        if (map == picture) return;
        map?.Release();
        map = picture;
    }
}
