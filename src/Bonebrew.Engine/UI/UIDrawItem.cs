using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.UI;

/// <summary>
/// One element to draw, in canvas units: <see cref="Rect"/> is the scaled rect before rotation;
/// draw it turned by <see cref="Rotation"/> degrees (clockwise) about the point <see cref="Pivot"/>
/// picks in it. <see cref="Color"/> already carries the canvas groups' alpha; text items draw their
/// <see cref="Text.Layout"/> with <see cref="Alpha"/> applied to each item's colour, and
/// <see cref="Scale"/> applied to the layout's positions and sizes.
/// </summary>
public readonly record struct UIDrawItem(
    Graphic Graphic,
    Rect Rect,
    Vector2 Pivot,
    float Rotation,
    Vector2 Scale,
    Color Color,
    float Alpha,
    bool RaycastTarget,
    bool Interactable,
    bool BlurBehind)
{
    /// <summary>Whether <paramref name="canvasPoint"/> lies on the drawn element, rotation included.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var pivotPosition = new Vector2(Rect.X + (Rect.Width * Pivot.X), Rect.Y + (Rect.Height * Pivot.Y));
        return UIGeometry.Contains(canvasPoint, pivotPosition, Rect.Size, Pivot, Rotation);
    }
}
