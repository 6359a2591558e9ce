using System.Numerics;

namespace Bonebrew.Engine.Input;

/// <summary>Answers whether a screen point lies over the interface; the UI event system implements it.</summary>
public interface IPointerOverQuery
{
    /// <summary>True when <paramref name="screenPoint"/> (pixels, origin top-left, y down) hits a raycast target.</summary>
    bool IsPointerOverUI(Vector2 screenPoint);
}
