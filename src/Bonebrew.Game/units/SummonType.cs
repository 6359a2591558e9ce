using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>Where a summon ability brings its unit from.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<SummonType>))]
public enum SummonType
{
    /// <summary>A new unit near the caster.</summary>
    None = 0,

    /// <summary>A dead body within the ability's range rises.</summary>
    Necromancy = 1,
}
