using System.Text.Json;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Game.World;

/// <summary>
/// What a generated level's decorations carry beyond their template: the capsule the map generator
/// measured for a decoration that has no collider of its own (setting <c>obstacle</c>: centre x, y,
/// z, height and radius in the decoration's own space), put on the obstacle layer.
/// </summary>
public static class MapDecoration
{
    public const string ObstacleSetting = "obstacle";

    /// <summary>Gives <paramref name="placed"/> its measured capsule, if the entry names one; false for a malformed one.</summary>
    public static bool TryApply(SceneObject placed, Dictionary<string, JsonElement>? settings)
    {
        ArgumentNullException.ThrowIfNull(placed);
        if (settings == null || !settings.TryGetValue(ObstacleSetting, out var value))
        {
            return true;
        }

        if (!TryRead(value, out var numbers))
        {
            return false;
        }

        var capsule = placed.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(numbers[0], numbers[1], numbers[2]);
        capsule.Height = numbers[3];
        capsule.Radius = numbers[4];
        placed.Layer = MapGenerator.ObstacleLayer;
        return true;
    }

    /// <summary>Whether an <c>obstacle</c> setting is five finite numbers with a positive height and radius.</summary>
    public static bool TryRead(JsonElement value, out float[] numbers)
    {
        numbers = new float[5];
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 5)
        {
            return false;
        }

        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(numbers[i] = item.GetSingle()))
            {
                return false;
            }

            i++;
        }

        return numbers[3] > 0 && numbers[4] > 0;
    }
}
