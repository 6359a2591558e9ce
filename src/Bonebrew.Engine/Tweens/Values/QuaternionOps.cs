using System.Numerics;

namespace Bonebrew.Engine.Tweens.Values;

/// <summary>
/// Rotations turn along the shorter arc (spherical interpolation). Offsets are turns applied in the
/// rotation's own frame: Add(a, b) is a then b about a's axes.
/// </summary>
internal sealed class QuaternionOps : TweenValueOps<Quaternion>
{
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        if (t == 0f)
        {
            return a;
        }

        if (t == 1f)
        {
            return b;
        }

        var dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }

        if (dot > 0.9995f)
        {
            return Quaternion.Normalize((a * (1f - t)) + (b * t));
        }

        // Written out rather than Quaternion.Slerp so that overshooting eases (t outside [0, 1]) keep turning.
        var theta = MathF.Acos(MathF.Min(dot, 1f));
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize((a * wa) + (b * wb));
    }

    public override Quaternion Add(Quaternion a, Quaternion offset) => Quaternion.Normalize(a * offset);

    public override Quaternion Difference(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(a) * b);

    public override Quaternion Repeat(Quaternion offset, long times)
    {
        var q = Quaternion.Normalize(offset);
        var w = Math.Clamp(q.W, -1f, 1f);
        var halfAngle = MathF.Acos(w);
        var sin = MathF.Sin(halfAngle);
        if (MathF.Abs(sin) < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var axis = new Vector3(q.X, q.Y, q.Z) / sin;
        var repeated = (float)(halfAngle * 2.0 * times % (Math.PI * 4.0));
        return Quaternion.CreateFromAxisAngle(axis, repeated);
    }

    public override float Distance(Quaternion a, Quaternion b) => MathX.Angle(a, b);
}
