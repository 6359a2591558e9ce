using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// The scenario's team-wide effects as the level holds them: the status effect is looked up in the
/// level's definitions and given to the unit effects manager, which every unit of the team reads.
/// </summary>
public sealed class LevelTeamEffects : Component, ITeamEffects
{
    private LevelState? _state;

    /// <summary>Where team-wide effects are kept; set when the scene is built.</summary>
    public UnitEffectsManager? effects;

    /// <summary>The definitions effects are looked up in; the level's when not set.</summary>
    public StatusEffectDatabase? statusEffects;

    protected override void Awake() => _state = LevelState.Current;

    public void AddTeamStatusEffect(int team, string statusEffectId)
    {
        var manager = effects
            ?? throw new InvalidOperationException($"Team effect `{statusEffectId}` for team {team}: the level has no `{nameof(UnitEffectsManager)}`; set `effects` when the scene is built.");
        var database = statusEffects ?? _state?.Definitions?.statusEffects ?? _state?.Controller?.definitions?.statusEffects
            ?? throw new InvalidOperationException($"Team effect `{statusEffectId}` for team {team}: no status effect definitions are loaded.");
        if (!database.Contains(statusEffectId))
        {
            // The scenario loader checks every id, so this is a scenario built by hand.
            throw new ArgumentException($"Team effect for team {team}: status effect `{statusEffectId}` is not defined; defined status effects are listed in status_effects.json.", nameof(statusEffectId));
        }

        manager.AddEffect(team, database.Search(statusEffectId), StatusEffectRequirement.None);
    }
}
