namespace Bonebrew.Game.Units;

/// <summary>One ability's entry of the abilities tuning document; <see cref="impact"/> is an <see cref="AbilityData.Impact"/> number.</summary>
public sealed class ParsedAbility
{
    public string id = string.Empty;
    public float range;
    public int impact;
    public float aoeRadius;
    public float cooldown;
    public float castTime;
    public int aggro;
}
