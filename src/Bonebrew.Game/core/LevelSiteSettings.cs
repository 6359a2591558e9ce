using System.Text.Json;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Core;

/// <summary>
/// The authored settings of one placed object, read and checked once when the level loads, so
/// that nothing later reads raw JSON. Which settings a kind takes: <c>SummoningCircle</c> <c>radius</c>;
/// <c>UnitArea</c> <c>formation</c>; <c>Territory</c> <c>territory</c> and <c>size</c>; <c>Mine</c>
/// <c>slots</c> and <c>slotRadius</c>; <c>UnitSpawner</c> <c>unit</c>, <c>aggroOnRadius</c> and
/// <c>aggroOffRadius</c>; <c>Decoration</c> <c>name</c> and <c>obstacle</c>. A value left out is null:
/// each user has its own default. The level file's checks have already judged the values of a
/// loaded level; these checks also hold for objects placed by code.
/// </summary>
public sealed class LevelSiteSettings
{
    /// <summary>No settings at all.</summary>
    public static readonly LevelSiteSettings None = new();

    /// <summary>Spread of a summoning circle's spawns, in world units (at least 0).</summary>
    public float? radius;

    /// <summary>The formation grid a unit area uses.</summary>
    public string? formation;

    /// <summary>The region a territory marks; <see cref="StrategyManager.Territory.Invalid"/> when not given.</summary>
    public StrategyManager.Territory territory;

    /// <summary>A territory's box, in world units (every side above 0).</summary>
    public Vector3? size;

    /// <summary>A mine's worker places (at least 0).</summary>
    public int? slots;

    /// <summary>Distance of a mine's worker places from its centre, in world units (above 0).</summary>
    public float? slotRadius;

    /// <summary>The unit id a spawner posts.</summary>
    public string? unit;

    /// <summary>A spawner's aggro radii, in world units (at least 0).</summary>
    public float? aggroOnRadius;

    public float? aggroOffRadius;

    /// <summary>A decoration's name (the map generator names the level's boundaries).</summary>
    public string? name;

    /// <summary>Whether a decoration has a measured obstacle (read when the decoration is built, see <c>MapDecoration</c>).</summary>
    public bool hasObstacle;

    /// <summary>
    /// Reads <paramref name="settings"/> for an object of <paramref name="kind"/>. Each problem is
    /// added to <paramref name="problems"/> prefixed with <paramref name="where"/> (the object); a
    /// setting the kind does not take is a problem too, as it is most likely a misspelt one.
    /// </summary>
    public static LevelSiteSettings Read(LevelObjectKind kind, IReadOnlyDictionary<string, JsonElement>? settings, string where, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (settings == null || settings.Count == 0)
        {
            return None;
        }

        var read = new LevelSiteSettings();
        foreach (var (name, value) in settings)
        {
            switch (kind, name)
            {
                case (LevelObjectKind.SummoningCircle, "radius"):
                    read.radius = Number(value, where, name, problems, allowZero: true);
                    break;
                case (LevelObjectKind.UnitArea, "formation"):
                    read.formation = Text(value, where, name, problems);
                    break;
                case (LevelObjectKind.Territory, "territory"):
                    var territoryName = Text(value, where, name, problems);
                    if (territoryName != null)
                    {
                        if (Enum.TryParse<StrategyManager.Territory>(territoryName, ignoreCase: false, out var territory) && Enum.IsDefined(territory) && territory != StrategyManager.Territory.Invalid && !char.IsDigit(territoryName[0]))
                        {
                            read.territory = territory;
                        }
                        else
                        {
                            problems.Add($"{where}: `territory` \"{territoryName}\" is not a territory; use one of Player, Neutral, Enemy, AroundPlayer");
                        }
                    }

                    break;
                case (LevelObjectKind.Territory, "size"):
                    read.size = Box(value, where, name, problems);
                    break;
                case (LevelObjectKind.Mine, "slots"):
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var slots) && slots >= 0)
                    {
                        read.slots = slots;
                    }
                    else
                    {
                        problems.Add($"{where}: `slots` must be a whole number of at least 0, not {value.GetRawText()}");
                    }

                    break;
                case (LevelObjectKind.Mine, "slotRadius"):
                    read.slotRadius = Number(value, where, name, problems, allowZero: false);
                    break;
                case (LevelObjectKind.UnitSpawner, "unit"):
                    read.unit = Text(value, where, name, problems);
                    break;
                case (LevelObjectKind.UnitSpawner, "aggroOnRadius"):
                    read.aggroOnRadius = Number(value, where, name, problems, allowZero: true);
                    break;
                case (LevelObjectKind.UnitSpawner, "aggroOffRadius"):
                    read.aggroOffRadius = Number(value, where, name, problems, allowZero: true);
                    break;
                case (LevelObjectKind.Decoration, "name"):
                    read.name = Text(value, where, name, problems);
                    break;
                case (LevelObjectKind.Decoration, Bonebrew.Game.World.MapDecoration.ObstacleSetting):
                    if (Bonebrew.Game.World.MapDecoration.TryRead(value, out _))
                    {
                        read.hasObstacle = true;
                    }
                    else
                    {
                        problems.Add($"{where}: `{name}` must be five numbers: centre x, y, z, a height above 0 and a radius above 0, not {value.GetRawText()}");
                    }

                    break;
                default:
                    problems.Add($"{where}: setting `{name}` is not one a `{kind}` takes");
                    break;
            }
        }

        return read;
    }

    private static float? Number(JsonElement value, string where, string name, List<string> problems, bool allowZero)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number) && (allowZero ? number >= 0 : number > 0))
        {
            return number;
        }

        problems.Add($"{where}: `{name}` must be a finite number {(allowZero ? "of at least 0" : "above 0")} (world units), not {value.GetRawText()}");
        return null;
    }

    private static string? Text(JsonElement value, string where, string name, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(value.GetString()))
        {
            return value.GetString();
        }

        problems.Add($"{where}: `{name}` must be a non-empty text, not {value.GetRawText()}");
        return null;
    }

    private static Vector3? Box(JsonElement value, string where, string name, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            var sides = new float[3];
            var ok = true;
            for (var i = 0; i < 3; i++)
            {
                ok &= value[i].ValueKind == JsonValueKind.Number && value[i].TryGetSingle(out sides[i]) && float.IsFinite(sides[i]) && sides[i] > 0;
            }

            if (ok)
            {
                return new Vector3(sides[0], sides[1], sides[2]);
            }
        }

        problems.Add($"{where}: `{name}` must be three finite numbers above 0 (world units), not {value.GetRawText()}");
        return null;
    }
}
