/*
 * Checks that loading another scene ends the players made under the previous one for good, while a
 * player made after the change works.
 */
using Orbeline.Assets;
using Orbeline.Platform.Audio;

namespace Orbeline.Tests.Audio;

public sealed class SoundPlayerTests
{
    [Fact]
    public void A_tone_left_playing_stops_when_another_screen_replaces_the_one_that_made_it()
    {
        using var t = new TestApp().Open(SceneIndex.Tools);
        var sound = (AudioSound)t.runtime.services.Get<ISound>();
        var tone = sound.CreatePlayer(CompassSounds.Tone);
        // A looping tone cannot run out, so its silence below comes from the change of scene.
        tone.Loop = true;
        tone.Play();
        t.driver.Frames(2);
        Assert.True(tone.IsPlaying);

        t.runtime.scenes.LoadNow(SceneIndex.Main);
        var next = sound.CreatePlayer(CompassSounds.Beep);
        t.driver.Frames(1);

        Assert.False(tone.IsPlaying);
        // Playing the old tone again has no effect.
        tone.Play();
        Assert.False(tone.IsPlaying);
        Assert.Equal(1, sound.PlayerCount);
        next.Loop = true;
        next.Play();
        Assert.True(next.IsPlaying);
    }
}
