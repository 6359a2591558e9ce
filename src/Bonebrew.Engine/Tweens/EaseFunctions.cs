using System.Runtime.CompilerServices;

namespace Bonebrew.Engine.Tweens;

/// <summary>
/// The easing formulas, each a function of progress t in [0, 1]. Every curve returns exactly 0 at
/// t ≤ 0 and exactly 1 at t ≥ 1, so a tween lands exactly on its start and end values; back and
/// elastic curves leave [0, 1] in between.
/// </summary>
public static class EaseFunctions
{
    /// <summary>The overshoot of the back curves when none is given. Default 1.70158 (about 10%).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The period of the elastic curves, as a fraction of the duration, when none is given. Default 0.3.</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Eased progress for <paramref name="t"/> in [0, 1]. <paramref name="overshoot"/> is the back
    /// curves' overshoot (default 1.70158); <paramref name="amplitude"/> the elastic curves' amplitude
    /// (at least 1, default 1); <paramref name="period"/> the elastic period as a fraction of the
    /// duration (0 picks 0.3, or 0.45 for in-out). <see cref="Ease.Unset"/> evaluates as <see cref="Ease.Linear"/>.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float amplitude = 1f, float period = 0f)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return In(t, 2);
            case Ease.OutQuad:
                return Out(t, 2);
            case Ease.InOutQuad:
                return InOut(t, 2);
            case Ease.InCubic:
                return In(t, 3);
            case Ease.OutCubic:
                return Out(t, 3);
            case Ease.InOutCubic:
                return InOut(t, 3);
            case Ease.InQuart:
                return In(t, 4);
            case Ease.OutQuart:
                return Out(t, 4);
            case Ease.InOutQuart:
                return InOut(t, 4);
            case Ease.InQuint:
                return In(t, 5);
            case Ease.OutQuint:
                return Out(t, 5);
            case Ease.InOutQuint:
                return InOut(t, 5);
            case Ease.InExpo:
                return MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc:
                return MathF.Sqrt(1f - ((t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                    : (MathF.Sqrt(1f - Square((-2f * t) + 2f)) + 1f) / 2f;
            case Ease.InBack:
                return (((overshoot + 1f) * t) - overshoot) * t * t;
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + ((((overshoot + 1f) * u) + overshoot) * u * u);
                }

            case Ease.InOutBack:
                {
                    var s = overshoot * 1.525f;
                    return t < 0.5f
                        ? Square(2f * t) * ((((s + 1f) * 2f) * t) - s) / 2f
                        : ((Square((2f * t) - 2f) * (((s + 1f) * ((t * 2f) - 2f)) + s)) + 2f) / 2f;
                }

            case Ease.InElastic:
                return 1f - OutElastic(1f - t, amplitude, period);
            case Ease.OutElastic:
                return OutElastic(t, amplitude, period);
            case Ease.InOutElastic:
                {
                    var p = period > 0f ? period : DefaultPeriod * 1.5f;
                    return t < 0.5f
                        ? (1f - OutElastic(1f - (2f * t), amplitude, p)) / 2f
                        : (1f + OutElastic((2f * t) - 1f, amplitude, p)) / 2f;
                }

            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            default:
                return t;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Square(float x) => x * x;

    private static float In(float t, int power) => Pow(t, power);

    private static float Out(float t, int power) => 1f - Pow(1f - t, power);

    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - (Pow((-2f * t) + 2f, power) / 2f);

    private static float Pow(float x, int power)
    {
        var result = x;
        for (var i = 1; i < power; i++)
        {
            result *= x;
        }

        return result;
    }

    /// <summary>A decaying sine that settles on 1; the amplitude is at least 1 so the first swing reaches past the end.</summary>
    private static float OutElastic(float t, float amplitude, float period)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        var p = period > 0f ? period : DefaultPeriod;
        var a = amplitude >= 1f ? amplitude : 1f;
        // The phase shift makes the curve start at 0 for any amplitude.
        var s = p / TwoPi * MathF.Asin(1f / a);
        return (a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p)) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
