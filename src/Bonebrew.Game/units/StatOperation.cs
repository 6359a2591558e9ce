using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>How an effect's value combines with the value it changes.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<StatOperation>))]
public enum StatOperation
{
    Additive = 0,
    Multiplicative = 1,
}
