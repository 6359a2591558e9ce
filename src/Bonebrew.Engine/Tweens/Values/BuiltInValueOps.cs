/*
 * Picks the tween arithmetic for a value type by comparing T with a fixed list, giving null for a
 * type outside it.
 */
using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.Tweens.Values;

/// <summary>Finds the built-in <see cref="TweenValueOps{T}"/> for a type, once per type.</summary>
internal static class BuiltInValueOps
{
    public static TweenValueOps<T>? Find<T>()
        where T : struct
    {
        // Held as object because the compiler can't convert, say, FloatOps to TweenValueOps<T>;
        // the cast below succeeds since each branch pairs T with its own ops.
        object? ops = typeof(T) == typeof(float) ? new FloatOps()
            : typeof(T) == typeof(double) ? new DoubleOps()
            : typeof(T) == typeof(int) ? new IntOps()
            : typeof(T) == typeof(Vector2) ? new Vector2Ops()
            : typeof(T) == typeof(Vector3) ? new Vector3Ops()
            : typeof(T) == typeof(Vector4) ? new Vector4Ops()
            : typeof(T) == typeof(Quaternion) ? new QuaternionOps()
            : typeof(T) == typeof(Color) ? new ColorOps()
            : null;
        return (TweenValueOps<T>?)ops;
    }
}
