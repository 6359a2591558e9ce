/*
 * Tween arithmetic for Vector4, component by component, with distance taken over four components.
 */
using System.Numerics;

namespace Bonebrew.Engine.Tweens.Values;

internal sealed class Vector4Ops : TweenValueOps<Vector4>
{
    /// <summary>
    /// The weights sum to 1 and aren't clamped, so t = 1.5 goes half the span past b.
    /// </summary>
    public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => (a * (1f - t)) + (b * t);

    public override Vector4 Add(Vector4 a, Vector4 offset) => a + offset;

    public override Vector4 Difference(Vector4 a, Vector4 b) => b - a;

    public override Vector4 Repeat(Vector4 offset, long times) => offset * times;

    public override float Distance(Vector4 a, Vector4 b) => Vector4.Distance(a, b);
}
