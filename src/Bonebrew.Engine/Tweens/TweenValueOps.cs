using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.Tweens;

/// <summary>
/// The arithmetic a tween needs for one value type: interpolation, offsets for relative and
/// incremental tweens, and a distance for speed-based ones. Built in for <see cref="float"/>,
/// <see cref="double"/>, <see cref="int"/>, <see cref="Vector2"/>, <see cref="Vector3"/>,
/// <see cref="Vector4"/>, <see cref="Quaternion"/> (spherical) and <see cref="Color"/>; subclass it to
/// tween any other struct without boxing.
/// </summary>
public abstract class TweenValueOps<T>
    where T : struct
{
    /// <summary>The built-in arithmetic for T, or null when there is none.</summary>
    public static TweenValueOps<T>? Default { get; } = Values.BuiltInValueOps.Find<T>();

    /// <summary>The value at <paramref name="t"/> from a to b; t may leave [0, 1] (overshooting eases). Must give exactly a at 0 and b at 1.</summary>
    public abstract T Lerp(T a, T b, float t);

    /// <summary>a moved by <paramref name="offset"/> (for rotations: a turned by offset).</summary>
    public abstract T Add(T a, T offset);

    /// <summary>The offset that takes a to b, so that Add(a, Difference(a, b)) is b.</summary>
    public abstract T Difference(T a, T b);

    /// <summary>The offset repeated <paramref name="times"/> times.</summary>
    public abstract T Repeat(T offset, long times);

    /// <summary>How far a is from b, for speed-based tweens (units, or degrees for rotations).</summary>
    public abstract float Distance(T a, T b);
}
