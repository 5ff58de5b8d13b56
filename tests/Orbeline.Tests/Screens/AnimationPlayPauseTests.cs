/*
 * Checks that one AnimationPlayPause.Press treats each Animator in a scene by its own state:
 * running ones pause, paused ones resume, and one that has ended starts again. Five players are
 * built in an EngineRig, run for 2.5 s, then pressed twice.
 */
using Orbeline.Engine;
using Orbeline.Tests.Engine;
using Orbeline.Widgets;

namespace Orbeline.Tests.Screens;

public sealed class AnimationPlayPauseTests
{
    /// <summary>
    /// The two expected values describe the player right after the first press; replayed means its
    /// time is back at zero.
    /// </summary>
    private sealed record Case(string name, bool loop, float speed, float expectedSpeed, bool replayed);

    // Each player plays for 2.5 s of a 1 s state before the press (the last one 0.5 s).
    private static readonly Case[] Cases =
    [
        new("looping, past its first pass", true, 1f, 0f, false),
        new("looping, at half speed", true, 0.5f, 0f, false),
        new("looping, paused", true, 0f, 1f, false),
        new("once, played to its end", false, 0.5f, 0.5f, true),
    ];

    [Fact]
    public void One_press_pauses_or_resumes_each_player_on_its_own_and_replays_one_that_has_ended()
    {
        var players = new Dictionary<string, Animator>();
        Animator? early = null;
        var rig = new EngineRig(scene =>
        {
            foreach (var c in Cases)
            {
                var player = scene.Create(c.name).AddComponent<Animator>();
                player.AddState(new AnimationState("State", 1f, c.loop));
                player.speed = c.speed;
                players[c.name] = player;
            }
            // 2.5 s into a 4 s state it has not ended, so it must pause instead of replaying.
            early = scene.Create("once, before its end").AddComponent<Animator>();
            early.AddState(new AnimationState("State", 4f, loop: false));
        }).Load();
        rig.driver.Wait(2.5);
        var before = players.ToDictionary(p => p.Key, p => p.Value.normalizedTime);

        AnimationPlayPause.Press(rig.scene);

        foreach (var c in Cases)
        {
            var player = players[c.name];
            Assert.True(c.expectedSpeed == player.speed, c.name + ": speed " + player.speed);
            // Exact equality works because no frame runs between the snapshot, the press and this
            // check.
            Assert.True(c.replayed ? player.normalizedTime == 0f : player.normalizedTime == before[c.name], c.name + ": time " + player.normalizedTime);
        }
        Assert.Equal(0f, early!.speed);

        // The next press resumes the paused ones, whatever speed they had.
        AnimationPlayPause.Press(rig.scene);
        // It ran at 0.5 before the pause but comes back at 1: the old speed is not restored.
        Assert.Equal(1f, players["looping, at half speed"].speed);
        Assert.Equal(1f, early.speed);
    }
}
