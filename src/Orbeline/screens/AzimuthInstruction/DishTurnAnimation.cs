using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.AzimuthInstruction;

/// <summary>
/// The azimuth instruction's animation, seen from above: the dish, with the phone on its arm, turns under the
/// compass rose from well off the bearing to the target azimuth, overshoots a little and settles. While it
/// turns, rings go out from the phone at the rhythm the compass beeps at (the nearer, the faster); on the
/// bearing the ring glows green and steady, as the tone sounds. A pass ends with a short fade, so the loop
/// begins again without a jump. Every pose is a function of the pass's phase: pausing, resuming and playing
/// again need nothing else.
/// </summary>
internal sealed class DishTurnAnimation : IAnimationClip
{
    public const float Length = 10f;
    public const float DefaultAzimuth = 160f;

    /// <summary>Where the dish starts, from the target, and how far past it it swings before settling.</summary>
    private const float StartOffset = -120f, Overshoot = 6f;
    private const float TurnFrom = 0.6f, TurnTo = 5.2f, SettleTo = 6.0f, FadeIn = 0.35f, FadeOutFrom = 9.5f;
    private const float RingSeconds = 0.45f;

    /// <summary>The compass's rhythm: the gap after a beep is the sleep factor plus this.</summary>
    private const float BeepGap = 0.26f;

    private static readonly float[] s_beeps = BeepTimes();
    private static readonly string[] s_degrees = DegreeTexts();

    private float _azimuth = DefaultAzimuth;

    public Transform? dish;
    public Transform? target;
    public Image? dishRay;
    public Image? targetRay;
    public Image? ring;
    public RectTransform? ringRect;
    public Image? cover;
    public Text? reading;

    /// <summary>The bearing the dish turns to; the rose's target mark points there.</summary>
    public float azimuth
    {
        get => _azimuth;
        set
        {
            _azimuth = Mathf.Repeat(value, 360f);
            if (target != null) target.localRotation = Turned(_azimuth);
        }
    }

    /// <summary>The dish's angle from the target at a time of the pass, in degrees.</summary>
    public static float OffsetAt(float t)
    {
        if (t < TurnFrom) return StartOffset;
        if (t < TurnTo) return Mathf.LerpUnclamped(StartOffset, Overshoot, Ease((t - TurnFrom) / (TurnTo - TurnFrom)));
        if (t < SettleTo) return Mathf.LerpUnclamped(Overshoot, 0f, Ease((t - TurnTo) / (SettleTo - TurnTo)));
        return 0f;
    }

    /// <summary>The compass's pause factor for a dish that far from the target: 0 on it, 1 facing away.</summary>
    public static float SleepFactor(float offsetDegrees) => MathF.Abs(MathF.Sin(offsetDegrees * Mathf.Deg2Rad * 0.5f));

    public void Sample(float phase)
    {
        float t = phase * Length;
        float offset = OffsetAt(t);
        float bearing = Mathf.Repeat(_azimuth + offset, 360f);
        bool onTarget = SleepFactor(offset) < 0.01f;

        if (dish != null) dish.localRotation = Turned(bearing);
        var pointing = onTarget ? AzimuthInstructionPictures.OnTarget : AzimuthInstructionPictures.Heading;
        if (dishRay != null) dishRay.color = pointing;
        if (targetRay != null) targetRay.color = onTarget ? AzimuthInstructionPictures.OnTarget : AzimuthInstructionPictures.Target;
        if (reading != null)
        {
            reading.text = s_degrees[(int)MathF.Round(bearing) % 360];
            reading.color = onTarget ? AzimuthInstructionPictures.OnTarget : Palette.Ink;
        }
        PoseRing(t, onTarget);
        if (cover != null)
        {
            float a = t < FadeIn ? 1f - t / FadeIn : t > FadeOutFrom ? (t - FadeOutFrom) / (Length - FadeOutFrom) : 0f;
            cover.color = new Color(1f, 1f, 1f, Mathf.Clamp01(a));
        }
    }

    private void PoseRing(float t, bool onTarget)
    {
        if (ring == null || ringRect == null) return;
        float scale, alpha;
        if (onTarget)
        {
            // The tone: a steady glow that breathes a little.
            scale = 1.15f + 0.05f * MathF.Sin(t * MathF.PI * 3f);
            alpha = 0.85f;
        }
        else
        {
            float age = t - LastBeep(t);
            float k = Mathf.Clamp01(age / RingSeconds);
            scale = 0.7f + 0.9f * k;
            alpha = age < RingSeconds ? 0.9f * (1f - k) : 0f;
        }
        ringRect.transform.localScale = new Vector3(scale, scale, 1f);
        var colour = onTarget ? AzimuthInstructionPictures.OnTarget : AzimuthInstructionPictures.Heading;
        colour.a = alpha;
        ring.color = colour;
    }

    /// <summary>The last beep at or before t (or long before the pass when there was none).</summary>
    private static float LastBeep(float t)
    {
        float last = -10f;
        for (int i = 0; i < s_beeps.Length && s_beeps[i] <= t; i++) last = s_beeps[i];
        return last;
    }

    /// <summary>When the compass beeps during a pass: its loop run along the dish's turn, from the start of the pass.</summary>
    private static float[] BeepTimes()
    {
        var times = new List<float>();
        for (float t = 0f; t < Length;)
        {
            float sleep = SleepFactor(OffsetAt(t));
            if (sleep >= 0.01f) times.Add(t);
            t += sleep + BeepGap;
        }
        return times.ToArray();
    }

    private static string[] DegreeTexts()
    {
        var texts = new string[360];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "°";
        return texts;
    }

    /// <summary>A compass bearing as a turn on the screen: clockwise as seen, north up.</summary>
    private static Quaternion Turned(float bearing) => Quaternion.Euler(0f, 0f, -bearing);

    private static float Ease(float x)
    {
        x = Mathf.Clamp01(x);
        return x * x * (3f - 2f * x);
    }
}
