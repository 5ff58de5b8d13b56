using NVector3 = System.Numerics.Vector3;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The engine's world is left-handed (+x east, +y up, +z north) and Raylib's is right-handed: mirroring z
/// turns one into the other. Positions and directions (a camera's forward and up) are mirrored alike, so the
/// picture seen by a camera is unchanged.
/// </summary>
public static class WorldAxes
{
    public static NVector3 ToRaylib(Orbeline.Engine.Vector3 v) => new(v.x, v.y, -v.z);
}
