using Bonebrew.Game.Core;

namespace Bonebrew.Game.World;

/// <summary>
/// Makes a level file from a map template file: reads the template and its tile set (a file of
/// the template's folder), runs the generator with the seed, and checks the result against the
/// level format before handing back its text. Needs a current engine, on which the decoration
/// templates are measured.
/// </summary>
public static class LevelGeneration
{
    /// <summary>The text of the level that <paramref name="templatePath"/> and <paramref name="seed"/> give; every problem names its file.</summary>
    public static string Generate(string templatePath, int seed, TemplateCatalogue templates)
    {
        ArgumentNullException.ThrowIfNull(templatePath);
        ArgumentNullException.ThrowIfNull(templates);
        var template = MapTemplateData.Parse(templatePath, ReadText(templatePath));
        var name = template.tileSet;
        if (name.Length == 0 || name != Path.GetFileName(name) || name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new InvalidDataException($"{templatePath}: `tileSet` `{name}` must be the plain name of a tile set file in the template's folder.");
        }

        var tileSetPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(templatePath)) ?? ".", name + ".json");
        var tileSet = MapTileSet.Parse(tileSetPath, ReadText(tileSetPath), templates);
        var level = new MapGenerator(template, tileSet, new TemplateDecorationShapes(templates), seed).GenerateLevel();
        level.Validate($"the level generated from {templatePath}", templates);
        return LevelFileWriter.Write(level);
    }

    private static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
    }
}
