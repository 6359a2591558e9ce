using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>What a unit is for, as a bit set. An effect reaches a receiver only when their categories share a bit.</summary>
[Flags]
[JsonConverter(typeof(JsonStringEnumConverter<UnitCategory>))]
public enum UnitCategory
{
    CombatUnitMelee = 1,
    CombatUnitRanged = 2,
    Hero = 4,

    /// <summary>Melee, ranged and hero together; not buildings or workers.</summary>
    Common = 7,
    Building = 8,

    /// <summary>Workers and miners; the level controller builds these from the worker template.</summary>
    Worker = 16,
}
