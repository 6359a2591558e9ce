using System.Numerics;

namespace Bonebrew.Engine.Rendering;

/// <summary>
/// A triangle mesh built in code: positions, optional normals and vertex colours of the same length,
/// and indices in threes (clockwise seen from the front, in the engine's left-handed axes).
/// <see cref="Version"/> changes with every <see cref="SetData"/>, so a renderer knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private int[] _indices = [];

    public Mesh(string name = "mesh")
    {
        Name = name;
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>One per position, or empty (the desktop then shades flat).</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>One per position, or empty (white).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The local box around every position.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by every successful <see cref="SetData"/>.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the mesh data (copied). Throws when the arrays disagree: normals and colours must be
    /// empty or one per position, indices must come in threes and point at existing positions, and
    /// no position or normal may be NaN or infinite. On a throw the mesh keeps its old data.
    /// </summary>
    public void SetData(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default, ReadOnlySpan<Color> colors = default)
    {
        if (normals.Length != 0 && normals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh `{Name}`: {normals.Length} normals for {positions.Length} positions; give one per position or none.", nameof(normals));
        }

        if (colors.Length != 0 && colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh `{Name}`: {colors.Length} colours for {positions.Length} positions; give one per position or none.", nameof(colors));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh `{Name}`: {indices.Length} indices is not a whole number of triangles; give them in threes.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh `{Name}`: index {i} is {indices[i]}, outside the {positions.Length} positions (0 to {positions.Length - 1}).", nameof(indices));
            }
        }

        CheckFinite(positions, "position", nameof(positions));
        CheckFinite(normals, "normal", nameof(normals));

        _positions = positions.ToArray();
        _normals = normals.ToArray();
        _colors = colors.ToArray();
        _indices = indices.ToArray();
        Bounds = ComputeBounds(_positions);
        Version++;
    }

    /// <summary>Sets smooth normals from the triangles (each vertex gets the area-weighted mean of its faces).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_positions.Length];
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            // Left-handed, clockwise front faces: (b - a) × (c - a) points out of the front.
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = MathX.NormalizedOrZero(normals[i]);
        }

        _normals = normals;
        Version++;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private void CheckFinite(ReadOnlySpan<Vector3> values, string what, string parameter)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (MathX.IsInvalid(values[i]))
            {
                throw new ArgumentException($"Mesh `{Name}`: {what} {i} is {values[i]}; every {what} must be a finite number.", parameter);
            }
        }
    }

    private static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
        {
            return default;
        }

        var min = positions[0];
        var max = positions[0];
        for (var i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        return Bounds.FromMinMax(min, max);
    }
}
