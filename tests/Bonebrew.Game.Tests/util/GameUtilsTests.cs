/*
 * Checks the grid helpers of GameUtils, whose direction tables must agree with one another, along
 * with its bounds check and colour tagging.
 */
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Util;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.Util;

public sealed class GameUtilsTests
{
    /// <summary>
    /// The last row is a value outside the four named directions, which falls back to Bottom.
    /// </summary>
    [Theory]
    [InlineData(Direction.Top, Direction.Bottom)]
    [InlineData(Direction.Bottom, Direction.Top)]
    [InlineData(Direction.Right, Direction.Left)]
    [InlineData(Direction.Left, Direction.Right)]
    [InlineData((Direction)7, Direction.Bottom)]
    public void OppositeDirectionsComeFromTheTable(Direction direction, Direction expected) =>
        Assert.Equal(expected, GameUtils.GetOppositeDirection(direction));

    [Fact]
    public void DirectionStepsAreTheNeighboursInDirectionOrderAndOppositesCancel()
    {
        for (var d = Direction.Top; d <= Direction.Left; d++)
        {
            // The same enum value serves as dictionary key and as array index, so reordering
            // Direction or neighbours alone breaks this match.
            var step = GameUtils.directionCoordMap[d];
            Assert.Equal(GameUtils.neighbours[(int)d], step);
            Assert.Equal(-step, GameUtils.directionCoordMap[GameUtils.GetOppositeDirection(d)]);
        }

        Assert.Equal([new(1, 1), new(1, -1), new(-1, -1), new(-1, 1)], GameUtils.diagonalNeighbours);
    }

    /// <summary>
    /// Valid x runs from 0 to 3 and y from 0 to 1, so the resolution itself is excluded.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 1, true)]
    [InlineData(4, 1, false)]
    [InlineData(0, 2, false)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    public void CoordinatesAreValidInsideTheResolution(int x, int y, bool expected) =>
        Assert.True(expected == GameUtils.IsCoordinateValid(new Vector2Int(x, y), new Vector2Int(4, 2)), $"({x}, {y}) on 4 × 2");

    /// <summary>
    /// A channel of 0.5 is 127.5 of 255 and must round up to 80 in hex; truncation would give 7F.
    /// </summary>
    [Fact]
    public void ToColorWrapsTextInAColourTag() =>
        Assert.Equal("<color=#FF8000>bones</color>", GameUtils.ToColor("bones", new Color(1f, 0.5f, 0f)));
}
