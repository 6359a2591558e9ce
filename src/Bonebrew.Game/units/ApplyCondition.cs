using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>What a unit inside an effect zone must satisfy to receive the zone's effects.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ApplyCondition>))]
public enum ApplyCondition
{
    None = 0,
    DefendingNonEngaged = 1,
    DefendingNonEngagedNonFullHealth = 2,
}
