/*
 * Tween arithmetic for Vector3, component by component, with distance as straight-line length.
 */
using System.Numerics;

namespace Bonebrew.Engine.Tweens.Values;

internal sealed class Vector3Ops : TweenValueOps<Vector3>
{
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => (a * (1f - t)) + (b * t);

    public override Vector3 Add(Vector3 a, Vector3 offset) => a + offset;

    public override Vector3 Difference(Vector3 a, Vector3 b) => b - a;

    /// <summary>
    /// The count converts to float, so above 16777216 not every whole number of repeats is exact.
    /// </summary>
    public override Vector3 Repeat(Vector3 offset, long times) => offset * times;

    public override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}
