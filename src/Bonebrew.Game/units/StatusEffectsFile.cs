namespace Bonebrew.Game.Units;

/// <summary>The shape of <c>defs/status_effects.json</c>: the named status effects and the visual template of each uid that has one.</summary>
public sealed class StatusEffectsFile
{
    public List<Effect> effects = [];
    public Dictionary<string, string> statusEffectVfx = [];
}
