using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine.Rendering;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// The engine's primitive shapes as uploaded meshes, one of each, sized and centred as
/// <see cref="PrimitiveShape"/> says, so that a renderer's world matrix places them directly.
/// Raylib builds its cylinder and cone from y = 0 up; <see cref="LocalFix"/> moves them down.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private static readonly Matrix4x4 s_halfDown = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    public PrimitiveMeshes()
    {
        Cube = Raylib.GenMeshCube(1, 1, 1);
        Sphere = Raylib.GenMeshSphere(0.5f, 12, 16);
        Cylinder = Raylib.GenMeshCylinder(0.5f, 1, 16);
        Cone = Raylib.GenMeshCone(0.5f, 1, 16);
        Quad = Raylib.GenMeshPlane(1, 1, 1, 1);
        Capsule = GpuMeshes.UploadOwned(CapsuleMesh.Build());
    }

    public Mesh Cube { get; }

    public Mesh Sphere { get; }

    public Mesh Cylinder { get; }

    public Mesh Cone { get; }

    public Mesh Quad { get; }

    public Mesh Capsule { get; }

    public Mesh For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Plane => Quad,
        _ => Cube,
    };

    /// <summary>The mesh of a showcase shape kind: 0 cube, 1 sphere, 2 cylinder, 3 cone.</summary>
    public Mesh ForKind(int kind) => For((PrimitiveShape)kind);

    /// <summary>Whether <paramref name="shape"/>'s mesh must be shifted by <see cref="LocalFix"/> to be centred.</summary>
    public static bool NeedsFix(PrimitiveShape shape) => shape is PrimitiveShape.Cylinder or PrimitiveShape.Cone;

    /// <summary>Put before an engine world matrix (row vectors: <c>LocalFix * world</c>) to centre a cylinder or cone.</summary>
    public static Matrix4x4 LocalFix => s_halfDown;

    /// <summary>Height above the ground to place a shape of <paramref name="kind"/> and <paramref name="height"/> at so that it stands on the ground.</summary>
    public static float CentreHeight(int kind, float height) => kind is 2 or 3 ? 0f : height * 0.5f;

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Cone);
        Raylib.UnloadMesh(Quad);
        Raylib.UnloadMesh(Capsule);
    }
}
