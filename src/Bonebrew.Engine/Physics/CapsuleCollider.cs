using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a segment along <see cref="Direction"/> grown by
/// <see cref="Radius"/>. <see cref="Height"/> is the full length end to end, caps included, so a
/// height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>Radius in local units. Default 0.5; must be above 0 (smaller values are clamped with a logged error).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckPositive(value, _radius, nameof(Radius));
            MarkShapeChanged();
        }
    }

    /// <summary>Full height in local units, caps included. Default 2; must be above 0.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = CheckPositive(value, _height, nameof(Height));
            MarkShapeChanged();
        }
    }

    /// <summary>The local axis the height runs along. Default <see cref="CapsuleDirection.Y"/>.</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (value is < CapsuleDirection.X or > CapsuleDirection.Z)
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: CapsuleCollider `{nameof(Direction)}` {(int)value} rejected: it must be X (0), Y (1) or Z (2).");
                return;
            }

            _direction = value;
            MarkShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var (along, across) = _direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var radius = _radius * across;
        var half = MathF.Max((_height * along * 0.5f) - radius, 0f);
        var axis = _direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var offset = MathX.Rotate(rotation, axis) * half;
        return WorldShape.Capsule(position - offset, position + offset, radius);
    }
}
