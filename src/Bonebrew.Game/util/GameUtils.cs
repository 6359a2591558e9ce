using System.Collections.ObjectModel;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Util;

/// <summary>The grid direction tables, coordinate checks and colour markup.</summary>
public static class GameUtils
{
#pragma warning disable IDE1006 // The documented table names.
    /// <summary>Each direction's unit step: Top (0, 1), Right (1, 0), Bottom (0, −1), Left (−1, 0).</summary>
    public static readonly IReadOnlyDictionary<Direction, Vector2Int> directionCoordMap = new ReadOnlyDictionary<Direction, Vector2Int>(new Dictionary<Direction, Vector2Int>
    {
        [Direction.Top] = new(0, 1),
        [Direction.Right] = new(1, 0),
        [Direction.Bottom] = new(0, -1),
        [Direction.Left] = new(-1, 0),
    });

    /// <summary>The four edge neighbours, clockwise from the top.</summary>
    public static readonly IReadOnlyList<Vector2Int> neighbours = Array.AsReadOnly<Vector2Int>([new(0, 1), new(1, 0), new(0, -1), new(-1, 0)]);

    /// <summary>The four corner neighbours, clockwise from the top right.</summary>
    public static readonly IReadOnlyList<Vector2Int> diagonalNeighbours = Array.AsReadOnly<Vector2Int>([new(1, 1), new(1, -1), new(-1, -1), new(-1, 1)]);

    /// <summary>Top ↔ Bottom, Right ↔ Left.</summary>
    public static readonly IReadOnlyDictionary<Direction, Direction> oppositeDirectionMap = new ReadOnlyDictionary<Direction, Direction>(new Dictionary<Direction, Direction>
    {
        [Direction.Top] = Direction.Bottom,
        [Direction.Bottom] = Direction.Top,
        [Direction.Right] = Direction.Left,
        [Direction.Left] = Direction.Right,
    });
#pragma warning restore IDE1006

    /// <summary>Whether <paramref name="coord"/> lies on a grid of <paramref name="resolution"/>: 0 ≤ x &lt; resolution.x and 0 ≤ y &lt; resolution.y.</summary>
    public static bool IsCoordinateValid(Vector2Int coord, Vector2Int resolution) =>
        coord.x >= 0 && coord.x < resolution.x && coord.y >= 0 && coord.y < resolution.y;

    /// <summary>The opposite direction; <see cref="Direction.Bottom"/> for a value outside the table.</summary>
    public static Direction GetOppositeDirection(Direction direction) =>
        oppositeDirectionMap.TryGetValue(direction, out var opposite) ? opposite : Direction.Bottom;

    /// <summary>"&lt;color=#RRGGBB&gt;" + text + "&lt;/color&gt;".</summary>
    public static string ToColor(string text, Color color) => "<color=#" + color.ToHexRgb() + ">" + text + "</color>";
}
