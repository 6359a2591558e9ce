using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine.UI;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Where a canvas's units land when drawn: screen pixels for a screen-space canvas, or a plane in
/// Raylib's world for a world-space one (the canvas's own affine map, taken once per frame).
/// </summary>
internal readonly struct CanvasSpace
{
    private readonly Vector3 _origin;
    private readonly Vector3 _axisX;
    private readonly Vector3 _axisY;

    private CanvasSpace(Vector3 origin, Vector3 axisX, Vector3 axisY, bool world)
    {
        _origin = origin;
        _axisX = axisX;
        _axisY = axisY;
        IsWorld = world;
    }

    public bool IsWorld { get; }

    /// <summary>Canvas units to screen pixels at <paramref name="scaleFactor"/> pixels per unit.</summary>
    public static CanvasSpace Screen(float scaleFactor) => new(Vector3.Zero, new Vector3(scaleFactor, 0, 0), new Vector3(0, scaleFactor, 0), false);

    /// <summary>Canvas units of a world-space canvas to Raylib's world.</summary>
    public static CanvasSpace World(Canvas canvas)
    {
        var origin = canvas.CanvasToWorld(Vector2.Zero);
        var x = canvas.CanvasToWorld(Vector2.UnitX) - origin;
        var y = canvas.CanvasToWorld(Vector2.UnitY) - origin;
        return new CanvasSpace(AxisConversion.ToRaylib(origin), AxisConversion.ToRaylib(x), AxisConversion.ToRaylib(y), true);
    }

    /// <summary>A canvas point where it is drawn (pixels with z = 0 on screen).</summary>
    public Vector3 Map(Vector2 canvasPoint) => _origin + (_axisX * canvasPoint.X) + (_axisY * canvasPoint.Y);

    /// <summary>Emits one vertex of the current Rlgl primitive at <paramref name="canvasPoint"/>.</summary>
    public void Vertex(Vector2 canvasPoint)
    {
        var p = Map(canvasPoint);
        if (IsWorld)
        {
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        else
        {
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }
}
