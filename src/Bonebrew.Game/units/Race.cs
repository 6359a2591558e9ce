using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>Who a unit is, as a bit set: effects filter on it with a bitwise AND.</summary>
[Flags]
[JsonConverter(typeof(JsonStringEnumConverter<Race>))]
public enum Race
{
    Human = 1,
    Demon = 2,
}
