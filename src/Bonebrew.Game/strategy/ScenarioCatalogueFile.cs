using System.Text.Json.Serialization;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Strategy;

/// <summary>The scenario catalogue as authored: the scenario ids in level order (each in its own file named after it) and the catalogue's settings.</summary>
public sealed class ScenarioCatalogueFile
{
    /// <summary>Scenario ids in level order; scenario <c>id</c> lives in <c>defs/scenarios/id.json</c>.</summary>
    public List<string> scenarios = [];

    /// <summary>Units unlocked by a level whose scenario lists none.</summary>
    public List<string> defaultUnits = [];

    /// <summary>Authoring input of the repeat-list tool. Default (10, 15).</summary>
    [JsonConverter(typeof(IntPairJsonConverter))]
    public Vector2Int forRepeatingLevelConversion = new(10, 15);
}
