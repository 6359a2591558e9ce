using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units. Default 0.5; zero, negative or NaN values are refused with a logged error.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckPositive(value, _radius, nameof(Radius));
            MarkShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return WorldShape.Sphere(position, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
