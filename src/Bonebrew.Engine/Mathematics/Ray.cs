using System.Numerics;

namespace Bonebrew.Engine;

/// <summary>
/// A half-line from <see cref="Origin"/> along <see cref="Direction"/> (unit length; a zero direction
/// stays zero). Shared by camera picking and physics casts.
/// </summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = MathX.NormalizedOrZero(direction);
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length, or zero.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    public override string ToString() => $"Ray({Origin} → {Direction})";
}
