namespace Orbeline.Desktop.Window;

/// <summary>What the host adds to the window around the app: the side panel, the phone's body, its pictures and sound.</summary>
public sealed class WindowHooks
{
    /// <summary>The simulator panel, given its rectangle, the window's mouse and keys and its fonts; a title alone when null.</summary>
    public IWindowPanel? Panel { get; init; }

    /// <summary>True while the phone vibrates: the window shakes the phone frame.</summary>
    public Func<bool>? Vibrating { get; init; }

    /// <summary>
    /// The host's own pictures (the camera's), made every frame after the app's frame at the size the phone is
    /// seen, and drawn wherever the app uses a texture naming one as its external source.
    /// </summary>
    public IHostPictures? HostPictures { get; init; }

    /// <summary>True while the app asks for the screen to stay on: the window holds the desktop's screen saver off meanwhile.</summary>
    public Func<bool>? KeepScreenOn { get; init; }

    /// <summary>Called once, right after the window's first frame is shown: what a start can leave until then runs here.</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>Told of the finger and the keys as the window reads them, and after each frame (a session's recorder).</summary>
    public IInputObserver? InputObserver { get; init; }

    /// <summary>The loudspeaker, closed with the window.</summary>
    public Orbeline.Platform.Audio.IAudioOutput? Audio { get; init; }
}
