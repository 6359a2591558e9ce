using System.Text.Json;

namespace Bonebrew.Game.Core;

/// <summary>A placed object of a level file: what it is, whose it is, and its authored settings.</summary>
public sealed class LevelObject : Component
{
    public string kind = string.Empty;

    /// <summary>0 the player's, 1 the enemy's, -1 nobody's.</summary>
    public int team = -1;

    public Dictionary<string, JsonElement>? settings;

    /// <summary>A number from the settings, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string name, float fallback) =>
        settings != null && settings.TryGetValue(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetSingle() : fallback;

    /// <summary>A text from the settings, or <paramref name="fallback"/>.</summary>
    public string GetString(string name, string fallback) =>
        settings != null && settings.TryGetValue(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? fallback : fallback;
}
