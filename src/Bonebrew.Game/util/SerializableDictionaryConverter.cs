/*
 * Stores a generic map in JSON as parallel key and value lists. The factory recognises the map
 * type and builds, by reflection, a private converter for its key and value types. That converter
 * passes both directions through a two-list object, leaving length checks and filling to the map's
 * OnAfterDeserialize.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bonebrew.Game.Util;

/// <summary>Reads and writes every <see cref="SerializableDictionary{TKey, TValue}"/> as its two parallel lists.</summary>
public sealed class SerializableDictionaryConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var arguments = typeToConvert.GetGenericArguments();
        return (JsonConverter)Activator.CreateInstance(typeof(ListsConverter<,>).MakeGenericType(arguments))!;
    }

    private sealed class ListsConverter<TKey, TValue> : JsonConverter<SerializableDictionary<TKey, TValue>>
        where TKey : notnull
    {
        public override SerializableDictionary<TKey, TValue>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return null;
            }

            var lists = JsonSerializer.Deserialize<Lists>(ref reader, options);
            var map = new SerializableDictionary<TKey, TValue>();
            // If either list is absent or null, the map stays empty; unequal counts throw
            // JsonException.
            map.OnAfterDeserialize(lists?.keys, lists?.values);
            return map;
        }

        /// <summary>
        /// Keys and Values enumerate in the same order, so equal indexes stay paired.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, SerializableDictionary<TKey, TValue> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new Lists { keys = [.. value.Keys], values = [.. value.Values] }, options);

#pragma warning disable IDE1006 // The stored JSON names.
        private sealed class Lists
        {
            /// <summary>
            /// System.Text.Json skips public fields unless the options set IncludeFields; without
            /// it, maps read as empty.
            /// </summary>
            public List<TKey>? keys;
            public List<TValue>? values;
        }
#pragma warning restore IDE1006
    }
}
