using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Core;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// The team colours of unit bodies and health bars. Team 0 is the player's undead (sickly green and
/// bone); every other team takes the enemy's humans' red and steel, as the health bars do.
/// </summary>
public static class TeamPalette
{
    public static readonly Color Wood = new(0.45f, 0.3f, 0.18f);
    public static readonly Color DarkWood = new(0.3f, 0.2f, 0.12f);
    public static readonly Color Leather = new(0.32f, 0.22f, 0.15f);
    public static readonly Color UndeadSkin = new(0.66f, 0.74f, 0.6f);
    public static readonly Color HumanSkin = new(0.86f, 0.68f, 0.55f);
    public static readonly Color Iron = new(0.36f, 0.37f, 0.4f);
    public static readonly Color Gold = new(0.9f, 0.74f, 0.3f);
    public static readonly Color Stone = new(0.5f, 0.5f, 0.52f);
    public static readonly Color Soot = new(0.2f, 0.2f, 0.22f);

    /// <summary>The colour of a tinted part for <paramref name="team"/>.</summary>
    public static Color For(int team, TeamPart part) => team == TeamId.Player
        ? (part == TeamPart.Primary ? LevelTemplates.PlayerGreen : LevelTemplates.Bone)
        : (part == TeamPart.Primary ? LevelTemplates.EnemyRed : LevelTemplates.Steel);

    /// <summary>The fill colour of a health bar for <paramref name="team"/>.</summary>
    public static Color HealthBar(int team) => team == TeamId.Player ? new Color(0.42f, 0.86f, 0.3f) : new Color(0.9f, 0.2f, 0.16f);
}
