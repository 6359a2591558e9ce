using Bonebrew.Game.Core;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// Where each team's units come into the level: the summoning circle (centre and radius, world
/// units) read from the level's placed markers, with the team's formation area, then its cauldron,
/// as the fallback for a level without a circle.
/// </summary>
public sealed class ScenarioSites
{
    /// <summary>Radius of a summoning circle without a <c>radius</c> setting, in world units. Default 3.</summary>
    public const float DefaultRadius = 3f;

    private readonly Vector3[] _centres = new Vector3[TeamId.Count];
    private readonly float[] _radii = new float[TeamId.Count];
    private readonly bool[] _known = new bool[TeamId.Count];

    /// <summary>Sets the spawn site of <paramref name="team"/> (0 or 1); <paramref name="radius"/> in world units, 0 for an exact point.</summary>
    public void Set(int team, Vector3 centre, float radius)
    {
        if (!TeamId.IsTeam(team))
        {
            throw new ArgumentOutOfRangeException(nameof(team), $"Spawn site: team {team} is not a team; use 0 (player) or 1 (enemy).");
        }

        if (!(radius >= 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), $"Spawn site of team {team}: `radius` {radius} must be a finite number of at least 0.");
        }

        _centres[team] = centre;
        _radii[team] = radius;
        _known[team] = true;
    }

    public bool Has(int team) => TeamId.IsTeam(team) && _known[team];

    /// <summary>The centre of a team's site; the world origin for a team without one.</summary>
    public Vector3 Centre(int team) => Has(team) ? _centres[team] : Vector3.Zero;

    /// <summary>A random point of the team's site (uniform in distance from its centre), from the engine's seedable generator.</summary>
    public Vector3 NextPoint(int team)
    {
        if (!Has(team))
        {
            return Vector3.Zero;
        }

        var radius = _radii[team];
        return radius > 0 ? _centres[team] + Utils.RandomPointInAnnulusVector3(0f, radius) : _centres[team];
    }

    /// <summary>
    /// Reads the sites from the level's bound sites: each team's <c>SummoningCircle</c> (setting
    /// <c>radius</c>), else its <c>UnitArea</c>, else its <c>Cauldron</c>. A team with none of them
    /// logs a warning and spawns at the origin.
    /// </summary>
    public static ScenarioSites FromLevel(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var sites = new ScenarioSites();
        var bound = level.Sites;
        for (var team = 0; team < TeamId.Count; team++)
        {
            if (bound.First(LevelObjectKind.SummoningCircle, team) is { } circle)
            {
                sites.Set(team, circle.Transform.Position, circle.Settings.radius ?? DefaultRadius);
            }
            else if ((bound.First(LevelObjectKind.UnitArea, team) ?? bound.First(LevelObjectKind.Cauldron, team)) is { } fallback)
            {
                sites.Set(team, fallback.Transform.Position, 0f);
            }
            else
            {
                Log.Warning($"Level `{level.source}`: team {team} has no `SummoningCircle`, `UnitArea` or `Cauldron`; its units spawn at the origin.");
            }
        }

        return sites;
    }
}
