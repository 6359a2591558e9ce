using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>
/// Whether an effect uses its single value or draws one from its range each time an ability fires it.
/// (Named apart from <see cref="System.ValueType"/>, which every file sees.)
/// </summary>
[JsonConverter(typeof(JsonStringEnumConverter<EffectValueType>))]
public enum EffectValueType
{
    Single = 0,
    Range = 1,
}
