using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>The guide screens' play/pause button over their animation players.</summary>
public static class AnimationPlayPause
{
    /// <summary>
    /// For every animation player shown in the scene, each on its own: one that has not reached the end of
    /// its pass is paused (speed 0) or resumed (speed 1, whatever it was before); one that has played to its
    /// end is played again from the start, its speed left as it was. A looping state never reaches an end:
    /// its progress is taken within the current cycle, so every press pauses or resumes it.
    /// </summary>
    public static void Press(Scene scene) => scene.Walk(go =>
    {
        if (!go.activeInHierarchy) return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Animator player) Press(player);
    });

    public static void Press(Animator player)
    {
        var state = player.currentState;
        if (state == null) return;
        if (player.phase < 1f) player.speed = player.speed == 0f ? 1f : 0f;
        else player.Play(state.name);
    }

}

/// <summary>
/// Keeps the play/pause button's icon in step with the screen's animation player, however it changed: pause
/// while it plays, play while paused, replay at its end. The three icons are drawn when the button is made,
/// not in the frame that first needs one.
/// </summary>
public sealed class PlayPauseLook : Behaviour
{
    public Animator? player;
    public Image? icon;
    private Texture2D? _play, _pause, _replay;

    public override void Awake()
    {
        var pictures = scene!.pictures;
        _play = pictures.Get(NavigationIcons.Play);
        _pause = pictures.Get(NavigationIcons.Pause);
        _replay = pictures.Get(NavigationIcons.Replay);
    }

    public Texture2D? IconFor(Animator shown) => shown.hasEnded ? _replay : shown.speed == 0f ? _play : _pause;

    public override void Update()
    {
        if (player == null || icon == null) return;
        var shown = IconFor(player);
        if (icon.sprite != shown) icon.sprite = shown;
    }
}
