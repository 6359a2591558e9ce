namespace Bonebrew.Game.World;

/// <summary>The four grid directions, clockwise from the top; the values are stored in level data.</summary>
public enum Direction
{
    Top = 0,
    Right = 1,
    Bottom = 2,
    Left = 3,
}
