using GpuTexture = Raylib_cs.Texture2D;

namespace Orbeline.Desktop.Window;

/// <summary>A picture the host draws on the GPU itself; a render texture's rows are stored bottom row first.</summary>
public readonly record struct HostPicture(GpuTexture Texture, bool BottomRowFirst);

/// <summary>
/// The host's own pictures (a camera's live picture), found from the object an engine texture names as its
/// external source, so they are drawn where the app uses that texture without any copy back to its pixels.
/// </summary>
public interface IHostPictures
{
    /// <summary>
    /// Makes this frame's pictures, for a phone screen drawn at <paramref name="scale"/> target pixels per phone
    /// pixel (a picture need not have more pixels than it is seen with); called outside any render target, before
    /// the phone screen is drawn. True when a picture changed.
    /// </summary>
    bool Update(float scale);

    /// <summary>False when the source names no picture the host has this frame: the texture is then not drawn.</summary>
    bool TryGet(object source, out HostPicture picture);
}
