/*
 * Turns a pair of floats into a two-element JSON array and back, rejecting any other shape with a
 * JsonException rather than filling in defaults.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>Reads and writes a <see cref="Vector2"/> as a two-number array <c>[x, y]</c>, the form authored content uses for pairs.</summary>
public sealed class FloatPairJsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"a pair must be written as two numbers `[x, y]`, not as {reader.TokenType}");
        }

        Span<float> values = stackalloc float[2];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before the store below, so a third number, as in [1, 2, 3],
            // throws here instead of indexing past the two slots.
            if (reader.TokenType != JsonTokenType.Number || count == 2)
            {
                throw new JsonException("a pair must be exactly two numbers `[x, y]`");
            }

            values[count++] = reader.GetSingle();
        }

        // Catches arrays that end early: [] leaves count at 0, [5] at 1.
        if (count != 2)
        {
            throw new JsonException($"a pair must be exactly two numbers `[x, y]`, not {count}");
        }

        // The reader now rests on the closing bracket, where the serializer expects a converter to
        // stop.
        return new Vector2(values[0], values[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        // X goes first, matching the order Read assigns.
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}
