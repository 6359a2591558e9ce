/*
 * Parses the pair token by token, so an array that is too short, too long or holds anything but
 * 32-bit integers fails with a JsonException stating the expected form; writing emits the same
 * two-element array.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Strategy;

/// <summary>Reads and writes a <see cref="Vector2Int"/> as a two-integer array <c>[x, y]</c>, the form authored content uses for pairs.</summary>
public sealed class IntPairJsonConverter : JsonConverter<Vector2Int>
{
    public override Vector2Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"an integer pair must be written as two whole numbers `[x, y]`, not as {reader.TokenType}");
        }

        Span<int> values = stackalloc int[2];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The order of these tests matters: the token type comes first because TryGetInt32
            // throws on a non-number, then `count == 2`, so a third element fails before it can
            // index past the span.
            if (reader.TokenType != JsonTokenType.Number || count == 2 || !reader.TryGetInt32(out values[count]))
            {
                throw new JsonException("an integer pair must be exactly two whole numbers `[x, y]`");
            }

            count++;
        }

        // Only too few values get this far: `[]` gives 0 and `[7]` gives 1.
        if (count != 2)
        {
            throw new JsonException($"an integer pair must be exactly two whole numbers `[x, y]`, not {count}");
        }

        return new Vector2Int(values[0], values[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2Int value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.x);
        writer.WriteNumberValue(value.y);
        writer.WriteEndArray();
    }
}
