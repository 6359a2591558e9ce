using Bonebrew.Desktop.Rendering;
using Raylib_cs;
using EngineMesh = Bonebrew.Engine.Rendering.Mesh;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Built engine meshes uploaded to the GPU, once per <see cref="EngineMesh.Version"/>: a mesh is
/// uploaded the first frame it is drawn and again only after its data changed.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<EngineMesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU mesh of <paramref name="mesh"/>; false for a mesh with no triangles (nothing to draw).</summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu)
    {
        if (_uploaded.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Mesh;
            return entry.Drawable;
        }

        if (entry.Drawable)
        {
            Raylib.UnloadMesh(entry.Mesh);
        }

        entry = Upload(mesh);
        _uploaded[mesh] = entry;
        gpu = entry.Mesh;
        return entry.Drawable;
    }

    /// <summary>Uploads <paramref name="mesh"/> as a new GPU mesh that the caller owns.</summary>
    public static Mesh UploadOwned(EngineMesh mesh) => Upload(mesh).Mesh;

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values)
        {
            if (entry.Drawable)
            {
                Raylib.UnloadMesh(entry.Mesh);
            }
        }

        _uploaded.Clear();
    }

    private static Entry Upload(EngineMesh mesh)
    {
        var data = GpuMeshData.From(mesh);
        if (data.TriangleCount == 0)
        {
            return new Entry(default, mesh.Version, false);
        }

        // Raylib frees these arrays with its own allocator when the mesh is unloaded.
        var gpu = new Mesh(data.VertexCount, data.TriangleCount)
        {
            Vertices = Copy(data.Vertices),
            Normals = Copy(data.Normals),
        };
        if (data.Colors.Length != 0)
        {
            gpu.Colors = Copy(data.Colors);
        }

        if (data.Indices != null)
        {
            gpu.Indices = Copy(data.Indices);
        }

        Raylib.UploadMesh(ref gpu, false);
        return new Entry(gpu, mesh.Version, true);
    }

    private static T* Copy<T>(T[] values)
        where T : unmanaged
    {
        var bytes = (uint)(values.Length * sizeof(T));
        var target = (T*)Raylib.MemAlloc(bytes);
        values.AsSpan().CopyTo(new Span<T>(target, values.Length));
        return target;
    }

    private readonly record struct Entry(Mesh Mesh, int Version, bool Drawable);
}
