namespace Bonebrew.Engine.Tweens;

/// <summary>A tween's easing: a named curve with its parameters, a keyframed curve, or a function.</summary>
internal struct EaseSettings
{
    public Ease Ease;
    public float Overshoot;
    public float Amplitude;
    public float Period;
    public AnimationCurve? Curve;
    public Func<float, float>? Function;

    public static EaseSettings Named(Ease ease) => new() { Ease = ease, Overshoot = EaseFunctions.DefaultOvershoot, Amplitude = 1f };

    public readonly bool IsLinear => Curve == null && Function == null && Ease == Ease.Linear;

    /// <summary>Eased progress; a curve is read across its own time span.</summary>
    public readonly float Evaluate(float t)
    {
        if (Curve != null)
        {
            var keys = Curve.Keys;
            if (keys.Length == 0)
            {
                return t;
            }

            var start = keys[0].Time;
            return Curve.Evaluate(start + (MathX.Clamp01(t) * (keys[^1].Time - start)));
        }

        if (Function != null)
        {
            if (!(t > 0f))
            {
                return 0f;
            }

            return t >= 1f ? 1f : Function(t);
        }

        return EaseFunctions.Evaluate(Ease, t, Overshoot, Amplitude, Period);
    }
}
