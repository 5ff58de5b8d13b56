using Raylib_cs;
using Orbeline.Platform.Camera;
using Orbeline.Platform.Device;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Simulator;

/// <summary>
/// The virtual rear camera's live picture: while a screen plays a feed of the <see cref="VirtualCameraService"/>,
/// the landscape is drawn each frame from the phone's true pose, so an error of the compass shows as an
/// overlay out of place against it, as on a real phone. No feed playing, no drawing.
/// </summary>
public sealed class VirtualCameraPicture : IDisposable
{
    private readonly VirtualCameraService _cameras;
    private readonly VirtualDevice _device;
    private readonly VirtualLandscape _landscape;

    public VirtualCameraPicture(VirtualCameraService cameras, VirtualDevice device, Font? font = null)
    {
        _cameras = cameras;
        _device = device;
        _landscape = new VirtualLandscape(font);
    }

    /// <summary>A feed plays and its picture for this frame is ready.</summary>
    public bool showing { get; private set; }

    public VirtualLandscape landscape => _landscape;

    /// <summary>
    /// Once a frame, before the phone screen is drawn: renders the picture at the size it is shown at (the
    /// phone screen's, the field of view spanning its height) when a feed plays and the phone has a camera.
    /// </summary>
    public bool Update(int width, int height)
    {
        showing = _device.CameraPresent && _cameras.PlayingFeed != null;
        if (showing) _landscape.Render(_device.PoseRotation, width, height);
        return showing;
    }

    /// <summary>Draws this frame's picture (when there is one) into the destination, upright.</summary>
    public void Draw(Rectangle dest)
    {
        if (showing) _landscape.Draw(dest, RColor.White);
    }

    public void Dispose() => _landscape.Dispose();
}
