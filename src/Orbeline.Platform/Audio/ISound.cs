using Orbeline.Engine;

namespace Orbeline.Platform.Audio;

/// <summary>A sound as the app makes it: mono 16-bit samples at a sample rate.</summary>
public sealed record PcmClip(short[] Samples, int SampleRate);

/// <summary>
/// One clip ready to play, once or in a loop, as a screen's sound player. The screen that made it releases
/// it when it goes (its voice on the output is then freed), and the loudspeaker releases it anyway once
/// another screen has replaced that one; a released player plays nothing.
/// </summary>
public interface ISoundPlayer : IDisposable
{
    /// <summary>Whether <see cref="Play"/> repeats the clip until <see cref="Stop"/>.</summary>
    bool Loop { get; set; }

    bool IsPlaying { get; }

    /// <summary>Plays the clip from its start, cutting off a showing still playing.</summary>
    void Play();

    void Stop();
}

/// <summary>The phone's loudspeaker, as the screens see it: players made from clips.</summary>
public interface ISound
{
    ISoundPlayer CreatePlayer(PcmClip clip);
}

/// <summary>
/// Sound players on an audio output (a real device, or the silent one where there is none). A player belongs
/// to the screen that made it, as a phone's sound source belongs to its scene: once another scene has
/// replaced that one, the player is stopped (a tone left playing does not outlive its screen) and its voice
/// released, at the start of the next frame.
/// </summary>
public sealed class AudioSound : ISound, IFrameHook
{
    private readonly IAudioOutput _output;
    private readonly Func<Scene?> _activeScene;
    private readonly List<Player> _players = new(8);

    /// <param name="activeScene">The scene a new player belongs to; without one, players live until disposed of with the output.</param>
    public AudioSound(IAudioOutput output, Func<Scene?>? activeScene = null)
    {
        _output = output;
        _activeScene = activeScene ?? (() => null);
    }

    public ISoundPlayer CreatePlayer(PcmClip clip)
    {
        var player = new Player(_output.CreateVoice(clip.Samples, clip.SampleRate), _activeScene());
        _players.Add(player);
        return player;
    }

    /// <summary>The players of screens still shown.</summary>
    public int PlayerCount => _players.Count;

    public void BeforeUpdate(Runtime runtime)
    {
        var shown = _activeScene();
        for (int i = _players.Count - 1; i >= 0; i--)
        {
            if (_players[i].Scene == shown) continue;
            _players[i].Release();
            _players.RemoveAt(i);
        }
    }

    public void AfterUpdate(Runtime runtime) { }

    private sealed class Player(IAudioVoice voice, Scene? scene) : ISoundPlayer
    {
        private bool _released;

        public Scene? Scene { get; } = scene;
        public bool Loop { get; set; }
        public bool IsPlaying => !_released && voice.IsPlaying;

        public void Play()
        {
            if (!_released) voice.Play(Loop);
        }

        public void Stop() => voice.Stop();

        /// <summary>Released by its screen, or once another screen has replaced that one.</summary>
        public void Release()
        {
            _released = true;
            voice.Dispose();
        }

        public void Dispose() => Release();
    }
}
