using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>Which behaviour tree a unit gets; <see cref="Unset"/> means the definition's default.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<BehaviourType>))]
public enum BehaviourType
{
    Unset = 0,
    Fighter = 1,
    Miner = 2,
    Guard = 3,
    Follower = 4,
    Dummy = 5,
}
