namespace Orbeline.Engine;

/// <summary>
/// Something a widget draws. Its colour is the colour the screens set; the opacity multiplier (moved by
/// cross-fades) and the tint of a button's state multiply it when drawn, and leave the colour as it was.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white, _stateTint = Color.white;
    private bool _enabled = true;

    public Color color { get => _color; set => SetVisible(ref _color, value); }

    /// <summary>A disabled graphic neither draws nor takes touches.</summary>
    public bool enabled { get => _enabled; set => SetVisible(ref _enabled, value); }

    /// <summary>Touches stop at this graphic (the topmost one under the finger wins).</summary>
    public bool raycastTarget = true;

    /// <summary>Set by a selectable (button, toggle, input) that uses this graphic as its target.</summary>
    public Color stateTint { get => _stateTint; set => SetVisible(ref _stateTint, value); }

    private float _alpha = 1f;
    private float _fadeFrom, _fadeTo;
    private float _fadeDuration;
    // Summed in double: 60 single-precision steps of 1/60 s add up to just under 1 s and would end a fade a frame late.
    private double _fadeElapsed;
    private bool _fadeUnscaled, _fading;

    /// <summary>The cross-fade's opacity multiplier.</summary>
    public float alphaMultiplier => _alpha;

    public bool isFading => _fading;

    public RectTransform rectTransform => EnsureRectTransform();

    /// <summary>Moves the opacity multiplier to <paramref name="alpha"/> over a duration, in scaled or real time.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f)
        {
            SetVisible(ref _alpha, alpha);
            _fading = false;
            return;
        }
        _fadeFrom = _alpha;
        _fadeTo = alpha;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeUnscaled = ignoreTimeScale;
        _fading = true;
    }

    /// <summary>Sets the opacity multiplier at once (the state a cross-fade starts from).</summary>
    public void SetAlphaMultiplier(float alpha)
    {
        SetVisible(ref _alpha, alpha);
        _fading = false;
    }

    internal void AdvanceFade(Time time)
    {
        if (!_fading) return;
        _fadeElapsed += _fadeUnscaled ? time.unscaledDeltaTime : time.deltaTime;
        float t = Mathf.Clamp01((float)(_fadeElapsed / _fadeDuration));
        SetVisible(ref _alpha, Mathf.Lerp(_fadeFrom, _fadeTo, t));
        if (t >= 1f) _fading = false;
    }

    /// <summary>The colour as drawn: colour × state tint, with the opacity multiplier applied.</summary>
    public Color drawnColor
    {
        get
        {
            Color c = color * stateTint;
            c.a *= _alpha;
            return c;
        }
    }

    internal override void OnAttached() => EnsureRectTransform();
}
