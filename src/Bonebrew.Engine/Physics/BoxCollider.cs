using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>A box around <see cref="Collider.Center"/>, turned with the object and scaled per axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full side lengths in local units. Default (1, 1, 1); each side must be above 0 (smaller ones are clamped with a logged error).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = new Vector3(
                CheckPositive(value.X, _size.X, "Size.x"),
                CheckPositive(value.Y, _size.Y, "Size.y"),
                CheckPositive(value.Z, _size.Z, "Size.z"));
            MarkShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(position, rotation, Vector3.Max(_size * Vector3.Abs(scale) * 0.5f, new Vector3(MinimumSize * 0.5f)));
}
