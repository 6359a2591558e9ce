using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>Whether an effect acts once on arrival or becomes a status effect on the receiver.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<EffectApplication>))]
public enum EffectApplication
{
    Instant = 0,
    ApplyAsStatus = 1,
}
