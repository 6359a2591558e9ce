namespace Bonebrew.Game.Strategy;

/// <summary>The team-wide effects of a level: a status effect held by every unit of a team, present and future.</summary>
public interface ITeamEffects
{
    /// <summary>Adds the status effect named <paramref name="statusEffectId"/> (a key of the status effect database) to <paramref name="team"/>, with no requirement.</summary>
    void AddTeamStatusEffect(int team, string statusEffectId);
}
