using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// The primitive shapes as uploaded meshes, one of each, unit-sized and centred so that a
/// renderer's transform scales them: cube 1 × 1 × 1, sphere of diameter 1, cylinder and cone of
/// height 1 and diameter 1 (their base at y = -0.5), a 1 × 1 ground quad.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    public PrimitiveMeshes()
    {
        Cube = Raylib.GenMeshCube(1, 1, 1);
        Sphere = Raylib.GenMeshSphere(0.5f, 12, 16);
        Cylinder = Raylib.GenMeshCylinder(0.5f, 1, 16);
        Cone = Raylib.GenMeshCone(0.5f, 1, 16);
        Quad = Raylib.GenMeshPlane(1, 1, 1, 1);
    }

    public Mesh Cube { get; }

    public Mesh Sphere { get; }

    /// <summary>Raylib builds its cylinder from y = 0 up; transforms move it down by half a unit.</summary>
    public Mesh Cylinder { get; }

    /// <summary>Raylib builds its cone from y = 0 up; transforms move it down by half a unit.</summary>
    public Mesh Cone { get; }

    public Mesh Quad { get; }

    /// <summary>The mesh of a showcase shape kind: 0 cube, 1 sphere, 2 cylinder, 3 cone.</summary>
    public Mesh ForKind(int kind) => kind switch
    {
        1 => Sphere,
        2 => Cylinder,
        3 => Cone,
        _ => Cube,
    };

    /// <summary>Height above the ground to place a shape of <paramref name="kind"/> and <paramref name="height"/> at so that it stands on the ground.</summary>
    public static float CentreHeight(int kind, float height) => kind is 2 or 3 ? 0f : height * 0.5f;

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Cone);
        Raylib.UnloadMesh(Quad);
    }
}
