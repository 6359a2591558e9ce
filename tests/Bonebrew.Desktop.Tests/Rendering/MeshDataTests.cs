/*
 * Checks how GpuMeshData turns an engine mesh into the flat arrays Raylib takes, and that the
 * capsule mesh fits its declared bounds. A mesh that brings normals keeps its shared vertices and
 * indices; one without them is unrolled so that every triangle corner has its own normal. In both
 * cases z changes sign on the way.
 */
using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Desktop.Tests.Rendering;

public sealed class MeshDataTests
{
    [Fact]
    public void A_mesh_with_normals_keeps_its_indices_and_is_mirrored_into_raylibs_frame()
    {
        var mesh = new Mesh("tri");
        // The three z values differ, so a vertex that was swapped or left unmirrored shows up in
        // the expected array below.
        mesh.SetData([new Vector3(0, 0, 1), new Vector3(1, 0, 2), new Vector3(0, 1, 3)], [0, 1, 2], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Color.Red, Color.Green, Color.Blue]);

        var data = GpuMeshData.From(mesh);

        Assert.Equal(new ushort[] { 0, 1, 2 }, data.Indices);
        Assert.Equal(new[] { 0f, 0f, -1f, 1f, 0f, -2f, 0f, 1f, -3f }, data.Vertices);
        Assert.True(data.Normals[2] == -1f, $"normal z {data.Normals[2]}: normals mirror with positions");
        // Colours are four bytes per vertex, so the first four belong to the red one.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, data.Colors[..4]);
    }

    [Fact]
    public void A_mesh_without_normals_is_split_into_flat_triangles_whose_normals_face_the_front()
    {
        // Clockwise seen from -z (the engine's front for a camera looking along +z), so the face points to -z.
        var mesh = new Mesh("quad");
        mesh.SetData([new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0)], [0, 1, 2, 0, 2, 3]);

        var data = GpuMeshData.From(mesh);

        // Flat shading needs a normal per face, which corners shared by two triangles cannot hold.
        // The quad's 4 vertices and 6 indices therefore become 6 separate vertices with no index
        // list.
        Assert.Null(data.Indices);
        Assert.Equal(6, data.VertexCount);
        for (var v = 0; v < 6; v++)
        {
            // Engine -z is Raylib +z.
            Assert.True(MathF.Abs(data.Normals[(v * 3) + 2] - 1f) < 1e-5f, $"vertex {v}: normal z {data.Normals[(v * 3) + 2]} in Raylib's frame, expected 1");
        }
    }

    [Fact]
    public void The_capsule_fills_its_documented_box()
    {
        var bounds = CapsuleMesh.Build().Bounds;
        Assert.True(Vector3.Distance(bounds.Center, Vector3.Zero) < 1e-4f, $"capsule centre {bounds.Center}");
        // Compares with the bounds PrimitiveShapes declares, so the mesh and that box have to be
        // changed together.
        Assert.True(Vector3.Distance(bounds.Extents, PrimitiveShapes.LocalBounds(PrimitiveShape.Capsule).Extents) < 1e-3f, $"capsule extents {bounds.Extents}");
    }
}
