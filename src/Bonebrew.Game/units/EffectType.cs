using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>The stats and kinds of effect an <see cref="Effect"/> can touch.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<EffectType>))]
public enum EffectType
{
    /// <summary>Damage to the receiver's health: instant (after armour, capped at current health) or once per tick as a status effect.</summary>
    DealDamage = 0,

    /// <summary>Stat: maximum health; raising it also heals by the increase.</summary>
    MaxHealth = 1,

    /// <summary>Health restored, instantly or once per tick.</summary>
    Heal = 2,

    /// <summary>Stat: attack damage; scales the caster's <see cref="DealDamage"/> values.</summary>
    Damage = 3,

    /// <summary>Stat: damage reduction, read from the receiver's status effects when damage arrives.</summary>
    Armor = 4,

    /// <summary>Stat: movement speed.</summary>
    Speed = 5,

    /// <summary>Heals the attacker from the damage it dealt, after each hit.</summary>
    LifeStealDmg = 6,

    /// <summary>Heals the attacker from its own maximum health, after each hit.</summary>
    LifeStealMaxHp = 7,

    /// <summary>Heals the attacker when its hit kills.</summary>
    HealOnKill = 8,

    /// <summary>Marks a temporary summon: it dies when this status effect ends.</summary>
    SummonSickness = 9,

    /// <summary>Raises the killed receiver on the attacker's side.</summary>
    ConvertOnKill = 10,

    /// <summary>While an active status effect lists it, the unit starts no abilities.</summary>
    Stun = 11,
}
