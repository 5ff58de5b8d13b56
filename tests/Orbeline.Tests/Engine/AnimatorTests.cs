/*
 * Checks how an Animator turns elapsed frames into a state's progress and into the phase it hands
 * to its clip. A one-second state is played in a bare runtime for a fixed number of frames, and a
 * recording clip keeps the phases it was sampled at.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class AnimatorTests
{
    private sealed class Recorder : IAnimationClip
    {
        /// <summary>
        /// Kept in sampling order, so the last entry is the pose of the latest frame.
        /// </summary>
        public readonly List<float> phases = [];
        public void Sample(float phase) => phases.Add(phase);
    }

    [Theory]
    [InlineData(true, 1f, 150, 2.5f, 0.5f)]   // 2.5 passes of a loop: its progress keeps growing, its phase wraps
    [InlineData(false, 1f, 150, 1f, 1f)]      // played once: it stops at its end
    [InlineData(true, 0.5f, 90, 0.75f, 0.75f)]
    [InlineData(true, 0f, 60, 0f, 0f)]        // paused: the pose holds
    public void A_player_advances_its_state_by_speed_and_poses_its_clip_at_the_phase_of_the_pass(
        bool loop, float speed, int frames, float expectedTime, float expectedPhase)
    {
        var clip = new Recorder();
        Animator? player = null;
        var rig = new EngineRig(scene =>
        {
            player = scene.Create("Player").AddComponent<Animator>();
            player.AddState(new AnimationState("State", 1f, loop, clip));
            player.speed = speed;
        }).Load();

        // The expected times rest on 60 steps a second: 90 frames are 1.5 s, which at speed 0.5 is
        // 0.75 of the one-second state.
        rig.driver.Frames(frames);

        Assert.Equal(expectedTime, player!.normalizedTime, 3);
        Assert.Equal(expectedPhase, player.phase, 3);
        Assert.Equal(expectedPhase, clip.phases[^1], 3);
        Assert.Equal(!loop && expectedTime >= 1f, player.hasEnded);
        Assert.All(clip.phases, p => Assert.InRange(p, 0f, 1f));
    }
}
