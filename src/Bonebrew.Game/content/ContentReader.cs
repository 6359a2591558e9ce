using System.Text.Json;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Content;

/// <summary>
/// The one way content files are read: the text through the run's asset loader, the JSON with the
/// game's content options (<see cref="GameJson.Content"/>), and a parse failure turned into one
/// message that names the file, the line and column, and the member that did not read.
/// </summary>
public static class ContentReader
{
    /// <summary>
    /// Reads <paramref name="text"/> as a <typeparamref name="T"/>; a text that does not parse, or
    /// that holds <c>null</c>, adds one error to <paramref name="problems"/> (naming
    /// <paramref name="source"/>, where and <paramref name="shape"/>) and gives null.
    /// </summary>
    public static T? Read<T>(DefinitionProblems problems, string source, string? text, string shape)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(problems);
        try
        {
            var file = GameJson.Deserialize<T>(text ?? string.Empty, GameJson.Content);
            if (file == null)
            {
                problems.Error(source, $"the file holds `null`; it must be {shape}");
            }

            return file;
        }
        catch (JsonException e)
        {
            problems.Error(source, $"does not parse as {shape}: {Describe(e)}");
            return null;
        }
    }

    /// <summary>
    /// Reads <paramref name="text"/> as a <typeparamref name="T"/>, or throws an
    /// <see cref="InvalidDataException"/>: "<paramref name="source"/>: <paramref name="failure"/>: "
    /// and where it failed; a file that holds <c>null</c> is "the file is empty".
    /// </summary>
    public static T Parse<T>(string source, string text, string failure)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return GameJson.Deserialize<T>(text, GameJson.Content) ?? throw new InvalidDataException($"{source}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {failure}: {Describe(e)}", e);
        }
    }

    /// <summary>Reads a content file's text through <paramref name="assets"/>: the text, or null and why it cannot be read.</summary>
    public static async Task<(string? Text, string? Error)> TryReadTextAsync(AssetLoader assets, string key)
    {
        ArgumentNullException.ThrowIfNull(assets);
        try
        {
            return (await assets.LoadTextAsync(new AssetReference(key)).Task, null);
        }
        catch (AssetLoadException e)
        {
            return (null, $"cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// The parser's complaint with where it happened, as a reader of the file wants it: "line L,
    /// column C (at `$.units[2].maxHealth`): what was wrong". Lines and columns count from 1.
    /// </summary>
    public static string Describe(JsonException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var message = e.Message;
        // The serializer appends its own "Path: $.x | LineNumber: 0 | BytePositionInLine: 5." tail; it is said here instead.
        var tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (tail > 0)
        {
            message = message[..tail];
        }

        var where = new List<string>(3);
        if (e.LineNumber is { } line)
        {
            where.Add($"line {line + 1}");
        }

        if (e.BytePositionInLine is { } column)
        {
            where.Add($"column {column + 1}");
        }

        var at = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? string.Empty : $"at `{e.Path}`";
        var place = string.Join(", ", where);
        if (at.Length > 0)
        {
            place = place.Length == 0 ? at : $"{place} ({at})";
        }

        return place.Length == 0 ? message : $"{place}: {message}";
    }
}
