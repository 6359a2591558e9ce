using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Character;

/// <summary>
/// The ring under the player's current target: a closed line of <see cref="segments"/> points on
/// the ground around it. Fewer than three segments would draw nothing (or divide by zero), so the
/// ring always has at least three.
/// </summary>
public sealed class TargetCircle : Component
{
    /// <summary>The fewest points a ring is drawn with.</summary>
    public const int MinimumSegments = 3;

    private Vector3[] _points = [];
    private float _drawnRadius = float.NaN;
    private int _drawnSegments;

    public LineRenderer? lineRenderer;

    /// <summary>Radius in world units. Default 10.</summary>
    public float radius = 10f;

    /// <summary>Points on the ring. Default 10.</summary>
    public int segments = 10;

    /// <summary>The points as last drawn, in the ring's own plane.</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>The number of segments actually drawn.</summary>
    public int SegmentCount => Math.Max(segments, MinimumSegments);

    /// <summary>Builds a ring object: a looped line in the player team's colour.</summary>
    public static TargetCircle Create(Transform? parent)
    {
        var root = new SceneObject("Target Circle", parent);
        var line = root.AddComponent<LineRenderer>();
        line.Loop = true;
        line.Width = 0.12f;
        line.Color = new Color(0.55f, 1f, 0.45f, 0.9f);
        var circle = root.AddComponent<TargetCircle>();
        circle.lineRenderer = line;
        circle.segments = 24;
        return circle;
    }

    /// <summary>Sets the radius and redraws when it or the segment count changed (nothing is allocated for an unchanged ring).</summary>
    public void SetRadius(float value)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            value = 0f;
        }

        radius = value;
        Redraw();
    }

    /// <summary>Recomputes the points: point i at (r sin θ, 0, r cos θ) with θ = i × 360 ÷ segments degrees.</summary>
    public void Redraw()
    {
        var count = SegmentCount;
        if (count == _drawnSegments && radius == _drawnRadius)
        {
            return;
        }

        if (_points.Length != count)
        {
            _points = new Vector3[count];
        }

        for (var i = 0; i < count; i++)
        {
            var theta = i * MathF.Tau / count;
            _points[i] = new Vector3(radius * MathF.Sin(theta), 0f, radius * MathF.Cos(theta));
        }

        _drawnSegments = count;
        _drawnRadius = radius;
        lineRenderer?.SetPositions(_points);
    }
}
