using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>Which units of a team a team-wide status effect reaches, by their current order.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<StatusEffectRequirement>))]
public enum StatusEffectRequirement
{
    None = 0,
    AttackOrder = 1,
    DefendOrder = 2,
}
