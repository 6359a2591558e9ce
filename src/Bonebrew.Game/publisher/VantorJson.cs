using System.Text.Json;

namespace VantorSpace;

/// <summary>
/// The publisher layer's JSON form: public fields in declaration order, compact, every field
/// written (defaults too), a field missing on read keeps its initialiser, unknown keys ignored.
/// A value of the wrong type fails the whole read.
/// </summary>
public static class VantorJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads <paramref name="json"/>; throws <see cref="JsonException"/> when it does not parse or a value has the wrong type.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
