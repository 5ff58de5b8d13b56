using Orbeline.Desktop.Window;
using Orbeline.Platform.Camera;
using Orbeline.Platform.Device;
using Quaternion = Orbeline.Engine.Quaternion;

namespace Orbeline.Desktop.Simulator;

/// <summary>
/// The virtual rear camera's live picture: while a screen plays a feed of the <see cref="VirtualCameraService"/>,
/// the landscape is drawn from the phone's true pose, so an error of the compass shows as an overlay out of
/// place against it, as on a real phone; it is drawn again whenever the phone turns. The renderer draws it
/// wherever the app uses the feed's texture. No feed playing (or no camera), no drawing.
/// </summary>
public sealed class VirtualCameraPicture : IHostPictures, IDisposable
{
    private readonly VirtualCameraService _cameras;
    private readonly VirtualDevice _device;
    private readonly VirtualLandscape _landscape;
    private Quaternion _drawnPose;
    private int _drawnSurroundings = -1;

    public VirtualCameraPicture(VirtualCameraService cameras, VirtualDevice device)
    {
        _cameras = cameras;
        _device = device;
        _landscape = new VirtualLandscape();
    }

    /// <summary>A feed plays and its picture for this frame is ready.</summary>
    public bool Showing { get; private set; }

    /// <summary>
    /// Once a frame, before the phone screen is drawn and outside any render target: renders the picture with the
    /// playing feed's shape (the field of view spanning its height) at the size it is seen, the feed's size times
    /// <paramref name="scale"/>, when the phone has a camera and the picture is not already of this pose, these
    /// surroundings and this size. True when the picture changed (drawn again, shown or taken away).
    /// </summary>
    public bool Update(float scale)
    {
        var texture = _device.CameraPresent ? _cameras.PlayingFeed?.Texture : null;
        bool wasShowing = Showing;
        Showing = texture != null;
        if (texture == null) return wasShowing;
        var pose = _device.PoseRotation;
        var around = _device.Surroundings;
        var picture = _landscape.Target.Texture;
        int width = Math.Max(1, (int)MathF.Ceiling(texture.width * scale)), height = Math.Max(1, (int)MathF.Ceiling(texture.height * scale));
        if (wasShowing && _landscape.HasPicture && pose.Equals(_drawnPose) && around.Version == _drawnSurroundings
            && picture.Width == width && picture.Height == height)
            return false;
        _landscape.Render(pose, around, width, height);
        _drawnPose = pose;
        _drawnSurroundings = around.Version;
        return true;
    }

    /// <summary>
    /// The picture shown now, with the pose and the surroundings' version it was drawn from, for whatever else shows
    /// the camera's view (the simulator's panel draws this one rather than a landscape of its own); false while no
    /// feed plays.
    /// </summary>
    public bool TryGetPicture(out Raylib_cs.Texture2D picture, out Quaternion pose, out int surroundings)
    {
        bool shown = Showing && _landscape.HasPicture;
        picture = shown ? _landscape.Target.Texture : default;
        pose = _drawnPose;
        surroundings = _drawnSurroundings;
        return shown;
    }

    /// <summary>This frame's picture, for a texture of a playing feed of this camera.</summary>
    public bool TryGet(object source, out HostPicture picture)
    {
        bool ours = Showing && source is VirtualCameraFeed { IsPlaying: true } && _landscape.HasPicture;
        picture = ours ? new HostPicture(_landscape.Target.Texture, BottomRowFirst: true) : default;
        return ours;
    }

    public void Dispose() => _landscape.Dispose();
}
