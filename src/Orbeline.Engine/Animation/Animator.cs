namespace Orbeline.Engine;

/// <summary>What a state of an animation player moves: it poses its objects for a point of one pass.</summary>
public interface IAnimationClip
{
    /// <summary>Poses the objects at <paramref name="phase"/>, 0 at the pass's start and 1 at its end.</summary>
    void Sample(float phase);
}

/// <summary>One state of an animation player: a clip of a given length in seconds, played once or looping.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length, bool loop, IAnimationClip? clip = null)
    {
        this.name = name;
        this.length = length > 0f ? length : 1f;
        this.loop = loop;
        this.clip = clip;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public IAnimationClip? clip { get; }
}

/// <summary>
/// An animation player: it plays one state at a time, advancing its normalised time (0 at the start, 1 at
/// the end of one pass) by speed × frame time ÷ length, and poses the state's clip at that point every frame.
/// A state played once stops at 1; a looping state's normalised time keeps growing past 1, one for each pass.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<AnimationState> _states = new(4);
    private int _current = -1;

    public float speed = 1f;
    public float normalizedTime { get; private set; }
    public AnimationState? currentState => _current >= 0 ? _states[_current] : null;

    /// <summary>The fraction of the current pass, in [0, 1]: a looping state's progress within its cycle.</summary>
    public float phase
    {
        get
        {
            var s = currentState;
            if (s == null) return 0f;
            return s.loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathf.Clamp01(normalizedTime);
        }
    }

    /// <summary>A state played once that has reached its end (a looping state never has).</summary>
    public bool hasEnded => currentState is { loop: false } && normalizedTime >= 1f;

    public void AddState(AnimationState state)
    {
        _states.Add(state);
        if (_current < 0)
        {
            _current = 0;
            state.clip?.Sample(0f);
        }
    }

    /// <summary>Plays a state from a normalised time (from the start by default); the speed stays as it was.</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].name != stateName) continue;
            _current = i;
            normalizedTime = normalizedStart;
            _states[i].clip?.Sample(phase);
            return;
        }
        Log.Error("Animator no state named " + stateName);
    }

    public bool IsPlaying(string stateName) => currentState?.name == stateName;

    public override void Update()
    {
        var s = currentState;
        if (s == null) return;
        normalizedTime += speed * time.deltaTime / s.length;
        if (!s.loop && normalizedTime > 1f) normalizedTime = 1f;
        s.clip?.Sample(phase);
    }
}
