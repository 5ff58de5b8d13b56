namespace Orbeline.Engine;

/// <summary>One state of an animation player: a clip of a given length in seconds.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length, bool loop)
    {
        this.name = name;
        this.length = length > 0f ? length : 1f;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
}

/// <summary>
/// An animation player: it plays one state at a time, advancing its normalised time (0 at the start, 1 at
/// the end of one pass) by speed × frame time ÷ length. Renderers read <see cref="normalizedTime"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<AnimationState> _states = new(4);
    private int _current = -1;

    public float speed = 1f;
    public float normalizedTime { get; private set; }
    public AnimationState? currentState => _current >= 0 ? _states[_current] : null;

    /// <summary>The fraction of the current pass, in [0, 1] (looping states wrap).</summary>
    public float phase
    {
        get
        {
            var s = currentState;
            if (s == null) return 0f;
            return s.loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathf.Clamp01(normalizedTime);
        }
    }

    public void AddState(AnimationState state)
    {
        _states.Add(state);
        if (_current < 0) _current = 0;
    }

    /// <summary>Plays a state from a normalised time (from the start by default).</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].name != stateName) continue;
            _current = i;
            normalizedTime = normalizedStart;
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
    }
}
