using System.Numerics;

namespace Bonebrew.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (x right, y up, z forward) becomes Raylib's
/// right-handed one (x right, y up, z towards the viewer): z changes sign. Matrices are conjugated
/// by that mirror, so a rotation keeps its sense on screen; Raylib also wants them transposed
/// (column vectors) compared with <see cref="Matrix4x4"/>'s row-vector convention.
/// </summary>
internal static class AxisConversion
{
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A point or direction in Raylib's frame.</summary>
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// An engine world matrix (row vectors, left-handed) as the matrix Raylib multiplies its column
    /// vectors by, in its right-handed frame.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engine)
    {
        // Conjugating by diag(1, 1, -1, 1) flips the sign of every entry that mixes z with x, y or w.
        var m = engine;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M43 = -m.M43;
        m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>
    /// The model-view matrix Raylib draws its (right-handed) world with, from an engine camera's
    /// <paramref name="engineView"/>: a Raylib point is mirrored back into the engine's frame, then
    /// viewed exactly as the engine's camera views it.
    /// </summary>
    public static Matrix4x4 ViewToRaylib(in Matrix4x4 engineView) => Matrix4x4.Transpose(s_mirror * engineView);

    /// <summary>An engine projection (row vectors, clip z from -1 at the near plane to +1 at the far one) as Raylib's column-vector matrix.</summary>
    public static Matrix4x4 ProjectionToRaylib(in Matrix4x4 engineProjection) => Matrix4x4.Transpose(engineProjection);

    /// <summary>The world matrix of a position, rotation and scale, already in Raylib's form.</summary>
    public static Matrix4x4 ToRaylib(Vector3 position, Quaternion rotation, Vector3 scale) =>
        ToRaylib(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
}
