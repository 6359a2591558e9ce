namespace Bonebrew.Game.Core;

/// <summary>
/// One of the two sides of a level: <see cref="Player"/> (0) or <see cref="Enemy"/> (1). Stored and
/// saved as the plain number, so it converts to <see cref="int"/> freely; a number becomes a team
/// only through <see cref="From"/>, which refuses anything but 0 and 1.
/// </summary>
public readonly record struct TeamId
{
    /// <summary>The player's team, 0.</summary>
    public static readonly TeamId Player = new(0);

    /// <summary>The enemy's team, 1.</summary>
    public static readonly TeamId Enemy = new(1);

    /// <summary>The enemy's number, for patterns and constants.</summary>
    public const int EnemyValue = 1;

    /// <summary>The player's number, for patterns and constants.</summary>
    public const int PlayerValue = 0;

    /// <summary>How many teams a level has.</summary>
    public const int Count = 2;

    private TeamId(int value) => Value = value;

    /// <summary>0 the player's, 1 the enemy's.</summary>
    public int Value { get; }

    public bool IsPlayer => Value == 0;

    /// <summary>The other side.</summary>
    public TeamId Other => Value == 0 ? Enemy : Player;

    /// <summary>Whether <paramref name="value"/> names a team (0 or 1).</summary>
    public static bool IsTeam(int value) => value is 0 or 1;

    /// <summary>The team numbered <paramref name="value"/>; anything but 0 and 1 is refused, naming the value.</summary>
    public static TeamId From(int value) =>
        IsTeam(value) ? new TeamId(value) : throw new ArgumentOutOfRangeException(nameof(value), $"Team {value} is not a team; use 0 (player) or 1 (enemy).");

    public static implicit operator int(TeamId team) => team.Value;

    public override string ToString() => Value == 0 ? "player team" : "enemy team";
}
