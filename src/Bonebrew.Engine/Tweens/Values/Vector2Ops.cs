/*
 * Tween arithmetic for Vector2, component by component, with distance as straight-line length.
 */
using System.Numerics;

namespace Bonebrew.Engine.Tweens.Values;

internal sealed class Vector2Ops : TweenValueOps<Vector2>
{
    /// <summary>
    /// Ends exactly on b at t = 1, where a + (b - a) * t could miss by rounding.
    /// </summary>
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => (a * (1f - t)) + (b * t);

    public override Vector2 Add(Vector2 a, Vector2 offset) => a + offset;

    public override Vector2 Difference(Vector2 a, Vector2 b) => b - a;

    public override Vector2 Repeat(Vector2 offset, long times) => offset * times;

    public override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}
