namespace Bonebrew.Game.Units;

/// <summary>One unit's entry of the units tuning document.</summary>
public sealed class ParsedUnit
{
    public string id = string.Empty;
    public int health;
    public float damage;
    public float speed;
    public float aggroOn;
    public float aggroOff;
    public int recruitCost;
    public float recruitCooldown;
}
