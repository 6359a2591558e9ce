using System.Numerics;
using System.Runtime.InteropServices;

namespace Bonebrew.Engine.Rendering;

/// <summary>
/// Draws a polyline of constant width through its points, facing the camera. Points are in world
/// space or, by default, in the object's local space (placed by its transform every frame).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _points = [];

    /// <summary>Width in world units. Default 0.1.</summary>
    public float Width
    {
        get;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Log.Error($"`{SceneObject.Name}`: line width {value} rejected: it must be a finite number of at least 0.");
                return;
            }

            field = value;
        }
    } = 0.1f;

    /// <summary>Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Joins the last point back to the first. Default false.</summary>
    public bool Loop { get; set; }

    /// <summary>Points are world positions when true; local to the object when false (default).</summary>
    public bool UseWorldSpace { get; set; }

    public int PositionCount => _points.Count;

    /// <summary>The points as given (in the space <see cref="UseWorldSpace"/> says).</summary>
    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(_points);

    /// <summary>Replaces every point (copied). A set holding NaN or infinity is rejected whole, with a logged error.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        for (var i = 0; i < points.Length; i++)
        {
            if (MathX.IsInvalid(points[i]))
            {
                Log.Error($"`{SceneObject.Name}`: line point {i} {points[i]} rejected: points must be finite; the line keeps its old points.");
                return;
            }
        }

        _points.Clear();
        for (var i = 0; i < points.Length; i++)
        {
            _points.Add(points[i]);
        }
    }

    /// <summary>Moves point <paramref name="index"/>; out-of-range indices and non-finite points are rejected with a logged error.</summary>
    public void SetPosition(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_points.Count || MathX.IsInvalid(point))
        {
            Log.Error($"`{SceneObject.Name}`: line point {index} {point} rejected: the index must be 0 to {_points.Count - 1} and the point finite.");
            return;
        }

        _points[index] = point;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    internal override void AddTo(RenderWorld world) => world.LineList.Add(this);

    internal override void RemoveFrom(RenderWorld world) => world.LineList.Remove(this);
}
