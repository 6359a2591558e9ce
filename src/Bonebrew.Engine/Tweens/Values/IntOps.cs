/*
 * Does tween arithmetic on ints in a wider type and clamps back, so results stop at the int limits
 * instead of wrapping.
 */
namespace Bonebrew.Engine.Tweens.Values;

/// <summary>Integers step to the nearest whole value (halves away from zero) along the way.</summary>
internal sealed class IntOps : TweenValueOps<int>
{
    public override int Lerp(int a, int b, float t)
    {
        // From 0 to 5 at t = 0.5, 2.5 becomes 3; default rounding to even would give 2.
        var value = Math.Round(a + ((b - (double)a) * t), MidpointRounding.AwayFromZero);
        return (int)Math.Clamp(value, int.MinValue, int.MaxValue);
    }

    public override int Add(int a, int offset) => (int)Math.Clamp((long)a + offset, int.MinValue, int.MaxValue);

    /// <summary>
    /// From -2000000000 to 2000000000 the long difference is 4000000000, held at int.MaxValue.
    /// </summary>
    public override int Difference(int a, int b) => (int)Math.Clamp((long)b - a, int.MinValue, int.MaxValue);

    public override int Repeat(int offset, long times) => (int)Math.Clamp(offset * (double)times, int.MinValue, int.MaxValue);

    public override float Distance(int a, int b) => (float)Math.Abs((long)b - a);
}
