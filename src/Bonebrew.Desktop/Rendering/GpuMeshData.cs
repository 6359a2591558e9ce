using System.Numerics;
using Bonebrew.Engine;
using EngineMesh = Bonebrew.Engine.Rendering.Mesh;

namespace Bonebrew.Desktop.Rendering;

/// <summary>
/// An engine mesh as the flat arrays a GPU mesh is uploaded from, already in Raylib's frame. The
/// mirror that turns left-handed into right-handed also turns the engine's clockwise front faces
/// into Raylib's counter-clockwise ones, so indices keep their order. A mesh without normals is
/// split into separate triangles with face normals (flat shading); a mesh with more vertices than
/// 16-bit indices reach is drawn unindexed.
/// </summary>
internal sealed class GpuMeshData
{
    private GpuMeshData(float[] vertices, float[] normals, byte[] colors, ushort[]? indices)
    {
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
    }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Vertices { get; }

    /// <summary>x, y, z per vertex, unit length (or zero for a degenerate face).</summary>
    public float[] Normals { get; }

    /// <summary>RGBA bytes per vertex; empty when the mesh has no vertex colours.</summary>
    public byte[] Colors { get; }

    /// <summary>Three per triangle, or null when the vertices are drawn in order.</summary>
    public ushort[]? Indices { get; }

    public int VertexCount => Vertices.Length / 3;

    public int TriangleCount => Indices != null ? Indices.Length / 3 : VertexCount / 3;

    public static GpuMeshData From(EngineMesh mesh)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var indexed = normals.Length == positions.Length && positions.Length <= ushort.MaxValue + 1;
        if (indexed)
        {
            var v = new float[positions.Length * 3];
            var n = new float[positions.Length * 3];
            var c = new byte[colors.Length * 4];
            for (var i = 0; i < positions.Length; i++)
            {
                Put(v, i, AxisConversion.ToRaylib(positions[i]));
                Put(n, i, AxisConversion.ToRaylib(normals[i]));
            }

            for (var i = 0; i < colors.Length; i++)
            {
                PutColor(c, i, colors[i]);
            }

            var idx = new ushort[indices.Length];
            for (var i = 0; i < indices.Length; i++)
            {
                idx[i] = (ushort)indices[i];
            }

            return new GpuMeshData(v, n, c, idx);
        }

        // One vertex per corner: flat normals when the mesh has none, else its own normals.
        var count = indices.Length;
        var vertices = new float[count * 3];
        var flatNormals = new float[count * 3];
        var cornerColors = new byte[colors.Length == 0 ? 0 : count * 4];
        for (var t = 0; t + 2 < count; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var cc = positions[indices[t + 2]];
            var face = MathX.NormalizedOrZero(Vector3.Cross(b - a, cc - a));
            for (var k = 0; k < 3; k++)
            {
                var source = indices[t + k];
                Put(vertices, t + k, AxisConversion.ToRaylib(positions[source]));
                Put(flatNormals, t + k, AxisConversion.ToRaylib(normals.Length == positions.Length ? normals[source] : face));
                if (cornerColors.Length != 0)
                {
                    PutColor(cornerColors, t + k, colors[source]);
                }
            }
        }

        return new GpuMeshData(vertices, flatNormals, cornerColors, null);
    }

    private static void Put(float[] into, int index, Vector3 value)
    {
        into[index * 3] = value.X;
        into[(index * 3) + 1] = value.Y;
        into[(index * 3) + 2] = value.Z;
    }

    private static void PutColor(byte[] into, int index, Engine.Rendering.Color color)
    {
        into[index * 4] = Engine.Rendering.Color.ToByte(color.R);
        into[(index * 4) + 1] = Engine.Rendering.Color.ToByte(color.G);
        into[(index * 4) + 2] = Engine.Rendering.Color.ToByte(color.B);
        into[(index * 4) + 3] = Engine.Rendering.Color.ToByte(color.A);
    }
}
