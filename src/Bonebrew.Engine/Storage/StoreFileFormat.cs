using System.Text.Encodings.Web;
using System.Text.Json;

namespace Bonebrew.Engine;

/// <summary>
/// The text form of a store file: an indented JSON object naming the format and its version, with
/// one member per key whose value is an object of exactly one typed member, so that a person can
/// read and mend the file by hand:
/// <c>{"format":"bonebrew-store","version":1,"entries":{"level":{"int":3},"name":{"string":"x"}}}</c>.
/// Keys are written in ordinal order so that two saves of the same contents are the same bytes.
/// </summary>
internal static class StoreFileFormat
{
    public const string FormatName = "bonebrew-store";
    public const int Version = 1;

    // The relaxed encoder writes a saved record's quotes as \" rather than \u0022, so the records
    // stay readable in the file; the file is never embedded in HTML, where that would matter.
    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Write(IReadOnlyDictionary<string, StoreValue> entries)
    {
        var keys = new string[entries.Count];
        var index = 0;
        foreach (var key in entries.Keys)
        {
            keys[index++] = key;
        }

        Array.Sort(keys, StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("entries");
            foreach (var key in keys)
            {
                var value = entries[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case StoreValueKind.String:
                        writer.WriteString("string", value.Text);
                        break;
                    case StoreValueKind.Int:
                        writer.WriteNumber("int", value.Integer);
                        break;
                    default:
                        writer.WriteNumber("float", value.Number);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a whole store file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static Dictionary<string, StoreValue> Read(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"the top level is {root.ValueKind}; expected an object");
            }

            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            {
                throw new InvalidDataException($"member `format` is missing or not \"{FormatName}\"");
            }

            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != Version)
            {
                throw new InvalidDataException($"member `version` is missing or not {Version}");
            }

            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("member `entries` is missing or not an object");
            }

            var entries = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
            foreach (var entry in list.EnumerateObject())
            {
                if (entries.ContainsKey(entry.Name))
                {
                    throw new InvalidDataException($"key `{entry.Name}` appears twice");
                }

                entries.Add(entry.Name, ReadValue(entry));
            }

            return entries;
        }
    }

    private static StoreValue ReadValue(JsonProperty entry)
    {
        var body = entry.Value;
        if (body.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"key `{entry.Name}`: expected an object with one of `string`, `int` or `float`");
        }

        StoreValue? result = null;
        foreach (var member in body.EnumerateObject())
        {
            if (result != null)
            {
                throw new InvalidDataException($"key `{entry.Name}`: more than one value; expected exactly one of `string`, `int` or `float`");
            }

            result = member.Name switch
            {
                "string" when member.Value.ValueKind == JsonValueKind.String => StoreValue.FromString(member.Value.GetString()!),
                "int" when member.Value.TryGetInt32(out var integer) => StoreValue.FromInt(integer),
                "float" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetSingle(out var number) && float.IsFinite(number) => StoreValue.FromFloat(number),
                _ => throw new InvalidDataException($"key `{entry.Name}`: `{member.Name}` is not a valid value; expected a string `string`, a 32-bit integer `int` or a finite number `float`"),
            };
        }

        return result ?? throw new InvalidDataException($"key `{entry.Name}`: no value; expected one of `string`, `int` or `float`");
    }
}
