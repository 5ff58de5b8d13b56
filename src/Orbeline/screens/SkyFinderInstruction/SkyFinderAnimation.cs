using Orbeline.Engine;
using Orbeline.Widgets;
using static Orbeline.Screens.SkyFinderInstruction.SkyFinderInstructionPictures;

namespace Orbeline.Screens.SkyFinderInstruction;

/// <summary>
/// The sky-finder instruction's animation, played once: a phone is raised over the roofs, its screen showing
/// the sky behind it with the satellite marked on it and an arrow toward it; the phone follows the arrow
/// until the satellite sits in the centre circle, the circle fills, the phone vibrates and a tick says it is
/// found. Every pose is a function of the phase, so pausing, resuming and playing again need nothing else.
/// </summary>
internal sealed class SkyFinderAnimation : IAnimationClip
{
    public const float Length = 8f;

    private const float RiseTo = 1.2f, ArrowIn = 1.6f, PanTo = 5.0f, FillTo = 6.6f, PopTo = 7.0f, ShakeTo = 7.1f;

    /// <summary>The phone's centre at the start (below the view), once raised, and once on the satellite (stage units, y up).</summary>
    private static readonly Vector2 Hidden = new(300f, -190f), Raised = new(300f, 200f), Bend = new(470f, 330f);
    private static readonly Vector2 Satellite = new(SatelliteX, ViewHeight - SatelliteY);

    public AnimationStage? stage;
    public RectTransform? phone;

    /// <summary>The view seen on the phone's screen: the screen's own child, moved against the phone.</summary>
    public RectTransform? screenView;
    public RectTransform? mark;
    public Image? markImage;
    public RectTransform? arrow;
    public Image? arrowImage;
    public Image? fill;
    public RectTransform? tick;

    public static float ScreenWidth => ScreenRight - ScreenLeft;
    public static float ScreenHeight => ScreenBottom - ScreenTop;

    /// <summary>The phone's centre at a time of the pass (stage units, y up): raised, then carried along a bend to the satellite.</summary>
    public static Vector2 PhoneAt(float t)
    {
        if (t < RiseTo) return Vector2.Lerp(Hidden, Raised, EaseOut(t / RiseTo));
        if (t < ArrowIn) return Raised;
        float k = Ease((t - ArrowIn) / (PanTo - ArrowIn));
        // A quadratic curve: the hand does not move in a straight line.
        Vector2 a = Vector2.Lerp(Raised, Bend, k), b = Vector2.Lerp(Bend, Satellite, k);
        return Vector2.Lerp(a, b, k);
    }

    public void Sample(float phase)
    {
        if (stage == null || phone == null) return;
        float t = phase * Length;
        Vector2 at = PhoneAt(t);
        if (t > FillTo && t < ShakeTo)
        {
            // The phone vibrates once the satellite is found: a quick side-to-side tremble.
            float fade = 1f - (t - FillTo) / (ShakeTo - FillTo);
            at.x += MathF.Sin(t * MathF.PI * 2f * 25f) * 6f * fade;
        }
        stage.Place(phone, at.x, at.y, PhoneWidth, PhoneHeight);

        // The screen's centre is the phone's; what the screen shows is the view behind it, in place.
        float screenX = at.x + (ScreenLeft + ScreenRight) * 0.5f - PhoneWidth * 0.5f;
        float screenY = at.y + PhoneHeight * 0.5f - (ScreenTop + ScreenBottom) * 0.5f;
        float left = screenX - ScreenWidth * 0.5f, bottom = screenY - ScreenHeight * 0.5f;
        if (screenView != null) AnimationStage.PlaceWithin(screenView, left, bottom, ScreenWidth, ScreenHeight, ViewWidth * 0.5f, ViewHeight * 0.5f, ViewWidth, ViewHeight);
        if (mark != null) AnimationStage.PlaceWithin(mark, left, bottom, ScreenWidth, ScreenHeight, Satellite.x, Satellite.y, 96f, 96f);

        bool found = t >= FillTo;
        if (markImage != null) markImage.color = found ? Found : Color.white;
        PoseArrow(t, Satellite - new Vector2(screenX, screenY));
        if (fill != null)
        {
            fill.fillAmount = Mathf.Clamp01((t - PanTo) / (FillTo - PanTo));
            fill.color = new Color(Found.r, Found.g, Found.b, 0.55f);
        }
        if (tick != null)
        {
            tick.transform.localScale = Vector3.one * PopAt(t);
        }
    }

    /// <summary>The tick's size: it grows past its size and settles back.</summary>
    private static float PopAt(float t)
    {
        if (t < FillTo) return 0f;
        if (t >= PopTo) return 1f;
        float k = (t - FillTo) / (PopTo - FillTo);
        return k < 0.7f ? 1.15f * EaseOut(k / 0.7f) : 1.15f - 0.15f * (k - 0.7f) / 0.3f;
    }

    private void PoseArrow(float t, Vector2 toSatellite)
    {
        if (arrow == null || arrowImage == null) return;
        float distance = toSatellite.magnitude;
        float shown = Mathf.Clamp01((t - RiseTo) / (ArrowIn - RiseTo)) * Mathf.Clamp01((distance - 40f) / 80f);
        arrowImage.color = new Color(1f, 1f, 1f, shown);
        if (distance > 1e-3f)
            arrow.transform.localRotation = Quaternion.Euler(0f, 0f, MathF.Atan2(toSatellite.y, toSatellite.x) * Mathf.Rad2Deg - 90f);
    }

    private static float Ease(float x)
    {
        x = Mathf.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    private static float EaseOut(float x)
    {
        x = Mathf.Clamp01(x);
        return 1f - (1f - x) * (1f - x);
    }
}
