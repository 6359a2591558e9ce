using System.Numerics;

namespace Bonebrew.Engine.UI;

/// <summary>
/// One pointer (finger) as the event system sees it, reused for every event of that finger:
/// positions in screen pixels (y down), the objects that took the press and the hover.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Current position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the pointer is over (the hit graphic's), or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drags for this press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>True once a drag handler received a move for this press.</summary>
    public bool Dragging { get; internal set; }

    internal void Reset(int pointerId)
    {
        PointerId = pointerId;
        Position = Delta = PressPosition = Vector2.Zero;
        PointerEnter = PointerPress = PointerDrag = null;
        Dragging = false;
    }
}
