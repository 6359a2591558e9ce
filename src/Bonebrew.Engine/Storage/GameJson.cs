using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Bonebrew.Engine;

/// <summary>
/// The game's JSON conventions, in two profiles that share: compact output, public fields as well
/// as properties, member names exactly as declared, unknown members ignored, enums as numbers.
/// <list type="bullet">
/// <item><see cref="Records"/>, for saved records: members in ascending ordinal order of their
/// names; a member equal to its type's default (null, false, 0) is not written, whatever its
/// initialiser says; a member missing on read takes its type's default, not its initialiser. The
/// two rules together make every record read back exactly as it was written.</item>
/// <item><see cref="Content"/>, for authored data: members in declaration order (base class
/// first); a member missing on read keeps its initialiser; a member is left out on write only when
/// it is its type's default and its initialiser is too, so a left-out member always reads back the
/// same.</item>
/// </list>
/// </summary>
public static class GameJson
{
    private static readonly ConcurrentDictionary<Type, object?> s_typeDefaults = new();

    /// <summary>Options for saved records (see the type's remarks).</summary>
    public static JsonSerializerOptions Records { get; } = Create(RecordsModifier);

    /// <summary>Options for authored content (see the type's remarks).</summary>
    public static JsonSerializerOptions Content { get; } = Create(ContentModifier);

    /// <summary>The compact JSON text of <paramref name="value"/>; <see cref="Records"/> unless <paramref name="options"/> says otherwise.</summary>
    public static string Serialize<T>(T value, JsonSerializerOptions? options = null) =>
        JsonSerializer.Serialize(value, options ?? Records);

    /// <summary>
    /// Reads <paramref name="json"/> as a <typeparamref name="T"/>; <see cref="Records"/> unless
    /// <paramref name="options"/> says otherwise. Throws <see cref="JsonException"/> for text that does not parse.
    /// </summary>
    public static T? Deserialize<T>(string json, JsonSerializerOptions? options = null) =>
        JsonSerializer.Deserialize<T>(json, options ?? Records);

    private static JsonSerializerOptions Create(Action<JsonTypeInfo> modifier)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(modifier);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void RecordsModifier(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var properties = new List<JsonPropertyInfo>(typeInfo.Properties);
        properties.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        for (var i = 0; i < properties.Count; i++)
        {
            var property = properties[i];
            property.Order = i;
            property.ShouldSerialize = static (_, value) => !IsTypeDefault(value);
        }

        // Parameterised constructors already give missing members their type's default.
        if (typeInfo.CreateObject != null)
        {
            var settable = properties.FindAll(static p => p.Set != null).ToArray();
            typeInfo.OnDeserializing = obj =>
            {
                foreach (var property in settable)
                {
                    property.Set!(obj, TypeDefault(property.PropertyType));
                }
            };
        }
    }

    private static void ContentModifier(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var fresh = typeInfo.CreateObject?.Invoke();
        var properties = new List<JsonPropertyInfo>(typeInfo.Properties);
        properties.Sort(static (a, b) => DeclarationRank(a).CompareTo(DeclarationRank(b)));
        for (var i = 0; i < properties.Count; i++)
        {
            var property = properties[i];
            property.Order = i;
            var initialIsDefault = fresh == null || property.Get == null || IsTypeDefault(property.Get(fresh));
            if (initialIsDefault)
            {
                property.ShouldSerialize = static (_, value) => !IsTypeDefault(value);
            }
        }
    }

    /// <summary>Base classes first, then the order the members were written in the source.</summary>
    private static (int Depth, int Token) DeclarationRank(JsonPropertyInfo property)
    {
        if (property.AttributeProvider is not MemberInfo member || member.DeclaringType == null)
        {
            return (int.MaxValue, int.MaxValue);
        }

        var depth = 0;
        for (var type = member.DeclaringType.BaseType; type != null; type = type.BaseType)
        {
            depth++;
        }

        return (depth, member.MetadataToken);
    }

    private static bool IsTypeDefault(object? value)
    {
        if (value == null)
        {
            return true;
        }

        var type = value.GetType();
        return type.IsValueType && value.Equals(TypeDefault(type));
    }

    private static object? TypeDefault(Type type) =>
        s_typeDefaults.GetOrAdd(type, static t =>
            t.IsValueType && Nullable.GetUnderlyingType(t) == null ? RuntimeHelpers.GetUninitializedObject(t) : null);
}
