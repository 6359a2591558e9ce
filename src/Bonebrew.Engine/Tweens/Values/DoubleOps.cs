/*
 * Tween arithmetic for doubles, computed in double precision, with only the distance narrowed to
 * float.
 */
namespace Bonebrew.Engine.Tweens.Values;

internal sealed class DoubleOps : TweenValueOps<double>
{
    /// <summary>
    /// The weighted sum lands exactly on b at t = 1.
    /// </summary>
    public override double Lerp(double a, double b, float t) => (a * (1.0 - t)) + (b * t);

    public override double Add(double a, double offset) => a + offset;

    public override double Difference(double a, double b) => b - a;

    public override double Repeat(double offset, long times) => offset * times;

    public override float Distance(double a, double b) => (float)Math.Abs(b - a);
}
