/*
 * Turns an easing kind and a linear progress into an eased value. Kinds other than Spring go to
 * the engine's tween functions through ToEngine; Spring is computed here, so GetEasingFunction and
 * Evaluate both branch on it first. The from-to animations fetch their delegate once, in Start,
 * and the timer then calls it for each progress value.
 */
using EngineEase = Bonebrew.Engine.Tweens.Ease;
using EngineEases = Bonebrew.Engine.Tweens.EaseFunctions;

namespace Bonebrew.Game.UI.Anim;

/// <summary>The standard easing equations by kind, each taking (start, end, value); the from-to animations call them with 0 and 1.</summary>
public static class EasingFunction
{
    /// <summary>The easing kinds, in their stored order.</summary>
    public enum Ease
    {
        /// <summary>
        /// Stored numbers keep their meaning only while these values stand. A new kind needs an
        /// unused number and an arm in ToEngine, or it plays as Linear.
        /// </summary>
        EaseInQuad = 0,
        EaseOutQuad = 1,
        EaseInOutQuad = 2,
        EaseInCubic = 3,
        EaseOutCubic = 4,
        EaseInOutCubic = 5,
        EaseInQuart = 6,
        EaseOutQuart = 7,
        EaseInOutQuart = 8,
        EaseInQuint = 9,
        EaseOutQuint = 10,
        EaseInOutQuint = 11,
        EaseInSine = 12,
        EaseOutSine = 13,
        EaseInOutSine = 14,
        EaseInExpo = 15,
        EaseOutExpo = 16,
        EaseInOutExpo = 17,
        EaseInCirc = 18,
        EaseOutCirc = 19,
        EaseInOutCirc = 20,
        /// <summary>
        /// Not the zero value: a defaulted Ease is EaseInQuad, so a field must name Linear to start
        /// linear.
        /// </summary>
        Linear = 21,
        Spring = 22,
        EaseInBounce = 23,
        EaseOutBounce = 24,
        EaseInOutBounce = 25,
        EaseInBack = 26,
        EaseOutBack = 27,
        EaseInOutBack = 28,
        EaseInElastic = 29,
        EaseOutElastic = 30,
        EaseInOutElastic = 31,
    }

    /// <summary>The function of <paramref name="ease"/>: (start, end, value) → the eased value between start and end.</summary>
    public static Func<float, float, float, float> GetEasingFunction(Ease ease) => ease switch
    {
        Ease.Spring => Spring,
        _ => (start, end, value) => start + ((end - start) * EngineEases.Evaluate(ToEngine(ease), value)),
    };

    /// <summary>Eases <paramref name="value"/> (0 ... 1) from 0 to 1.</summary>
    public static float Evaluate(Ease ease, float value) =>
        ease == Ease.Spring ? Spring(0f, 1f, value) : EngineEases.Evaluate(ToEngine(ease), value);

    /// <summary>A spring that overshoots and settles on <paramref name="end"/>.</summary>
    public static float Spring(float start, float end, float value)
    {
        // Above 1 the Pow below would raise a negative base to a fractional power and give NaN.
        value = Math.Clamp(value, 0f, 1f);
        // The sine swings faster as value grows while the power term damps it to 0 at value 1. For
        // 0.5 this gives about 0.657.
        value = (MathF.Sin(value * MathF.PI * (0.2f + (2.5f * value * value * value))) * MathF.Pow(1f - value, 2.2f)) + value;
        // Works on the value just computed: 0.657 becomes about 0.927. Results between 5/6 and 1
        // land above 1, which is the overshoot (an input of 0.9 ends near 1.008), while 0 and 1
        // stay exact.
        value *= 1f + (1.2f * (1f - value));
        return start + ((end - start) * value);
    }

    /// <summary>
    /// Linear and undefined numbers take the default arm. Spring would too, so callers must handle
    /// it before coming here.
    /// </summary>
    private static EngineEase ToEngine(Ease ease) => ease switch
    {
        Ease.EaseInQuad => EngineEase.InQuad,
        Ease.EaseOutQuad => EngineEase.OutQuad,
        Ease.EaseInOutQuad => EngineEase.InOutQuad,
        Ease.EaseInCubic => EngineEase.InCubic,
        Ease.EaseOutCubic => EngineEase.OutCubic,
        Ease.EaseInOutCubic => EngineEase.InOutCubic,
        Ease.EaseInQuart => EngineEase.InQuart,
        Ease.EaseOutQuart => EngineEase.OutQuart,
        Ease.EaseInOutQuart => EngineEase.InOutQuart,
        Ease.EaseInQuint => EngineEase.InQuint,
        Ease.EaseOutQuint => EngineEase.OutQuint,
        Ease.EaseInOutQuint => EngineEase.InOutQuint,
        Ease.EaseInSine => EngineEase.InSine,
        Ease.EaseOutSine => EngineEase.OutSine,
        Ease.EaseInOutSine => EngineEase.InOutSine,
        Ease.EaseInExpo => EngineEase.InExpo,
        Ease.EaseOutExpo => EngineEase.OutExpo,
        Ease.EaseInOutExpo => EngineEase.InOutExpo,
        Ease.EaseInCirc => EngineEase.InCirc,
        Ease.EaseOutCirc => EngineEase.OutCirc,
        Ease.EaseInOutCirc => EngineEase.InOutCirc,
        Ease.EaseInBounce => EngineEase.InBounce,
        Ease.EaseOutBounce => EngineEase.OutBounce,
        Ease.EaseInOutBounce => EngineEase.InOutBounce,
        Ease.EaseInBack => EngineEase.InBack,
        Ease.EaseOutBack => EngineEase.OutBack,
        Ease.EaseInOutBack => EngineEase.InOutBack,
        Ease.EaseInElastic => EngineEase.InElastic,
        Ease.EaseOutElastic => EngineEase.OutElastic,
        Ease.EaseInOutElastic => EngineEase.InOutElastic,
        _ => EngineEase.Linear,
    };
}
