using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>The kind of a unit, as a bit set. A unit whose type holds <see cref="Tower"/> ignores team orders; skeletons are never limited by the summon caps.</summary>
[Flags]
[JsonConverter(typeof(JsonStringEnumConverter<UnitType>))]
public enum UnitType
{
    None = 0,
    Pikeman = 1,
    Archer = 2,
    Shield = 4,
    Magician = 8,
    Demon = 16,
    Tower = 32,
    Miner = 64,
    Hero = 128,
    Cauldron = 256,
    Skeleton = 512,
}
