using Orbeline.Engine;
using Orbeline.Platform.Camera;
using Orbeline.Platform.Device;

namespace Orbeline.Screens.SkyView;

/// <summary>
/// The sky view's backdrop: the first camera's live picture on a surface that fills the view of the camera
/// looking at it, cropped rather than stretched when the picture's shape is not the screen's. The feed starts
/// when the backdrop is shown and stops at the first <see cref="StopCamera"/>, or with the screen.
/// </summary>
public sealed class WebcamTextureScript : Behaviour
{
    /// <summary>The size of picture asked of the camera; the camera may deliver another.</summary>
    public const int RequestedSize = 720;

    /// <summary>The live picture, while it plays.</summary>
    public ICameraFeed? webcamTexture;

    /// <summary>The orthographic camera that sees the backdrop fill its view.</summary>
    public Camera? m_View;

    private QuadRenderer? _surface;
    private float _fittedAspect;
    private int _fittedWidth, _fittedHeight;

    public override void Awake() => _surface = GetComponent<QuadRenderer>();

    public override void OnEnable()
    {
        var cameras = Service<ICameraService>();
        var devices = cameras.Devices;
        if (devices.Count == 0)
        {
            Log.Debug("No Camera Found!!!!!");
            return;
        }
        webcamTexture = cameras.Open(devices[0].Name, RequestedSize, RequestedSize);
        webcamTexture.Play();
        if (_surface != null) _surface.texture = webcamTexture.Texture;
        Fit();
    }

    public override void Update() => Fit();

    /// <summary>Stops the feed and lets the platform free its picture; a feed already stopped (or never started) is only logged.</summary>
    public void StopCamera()
    {
        if (webcamTexture is { IsPlaying: true } feed)
        {
            feed.Stop();
            webcamTexture = null;
            if (_surface != null) _surface.texture = null;
            Service<IAppFacts>().ReleaseUnusedPictures();
            return;
        }
        Log.Debug("Camera is stooped or not started at all manually");
    }

    /// <summary>A screen left another way (the app quits) still lets the camera go.</summary>
    public override void OnDestroy()
    {
        if (webcamTexture is { IsPlaying: true } feed) feed.Stop();
        webcamTexture = null;
    }

    /// <summary>Sizes the surface to cover the view with the picture's shape; only when the picture or the view changed shape.</summary>
    private void Fit()
    {
        var picture = _surface?.texture;
        if (picture == null || m_View == null) return;
        float aspect = m_View.aspect;
        if (aspect == _fittedAspect && picture.width == _fittedWidth && picture.height == _fittedHeight) return;
        _fittedAspect = aspect;
        _fittedWidth = picture.width;
        _fittedHeight = picture.height;
        float viewHeight = 2f * m_View.orthographicSize, viewWidth = viewHeight * aspect;
        float scale = MathF.Max(viewWidth / picture.width, viewHeight / picture.height);
        _surface!.size = new Vector2(picture.width * scale, picture.height * scale);
    }
}
