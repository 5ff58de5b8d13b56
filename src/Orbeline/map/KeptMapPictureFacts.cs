using Orbeline.Engine;

namespace Orbeline.Map;

/// <summary>What the maps keep for the whole run about the kept map picture: the centre it shows and where it came from.</summary>
public sealed class KeptMapPictureFacts
{
    public Vector2 centre;
    public MapPictureFacts facts;
}
