using System.Numerics;

namespace Bonebrew.Engine.Rendering;

/// <summary>Facts about the <see cref="PrimitiveShape"/>s that the engine and the desktop share.</summary>
public static class PrimitiveShapes
{
    /// <summary>The local box each shape fills (see <see cref="PrimitiveShape"/> for the sizes).</summary>
    public static Bounds LocalBounds(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveShape.Plane => new Bounds(Vector3.Zero, new Vector3(1f, 0f, 1f)),
        _ => new Bounds(Vector3.Zero, new Vector3(1f)),
    };
}
