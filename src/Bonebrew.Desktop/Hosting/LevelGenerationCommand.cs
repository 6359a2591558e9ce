using Bonebrew.Desktop.CommandLine;
using Bonebrew.Game.World;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// <c>--generate-level TEMPLATE --seed N --out FILE</c>: makes a level file from a map template
/// on a headless engine (no window, no sound) and writes it atomically.
/// </summary>
internal static class LevelGenerationCommand
{
    public static int Run(RunOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        var templatePath = ResolveTemplate(options.GenerateLevel!);
        var seed = options.Seed ?? 0;
        try
        {
            using var engine = new Bonebrew.Engine.Engine();
            Bonebrew.Game.World.LevelTemplates.Register(engine.Templates);
            var text = LevelGeneration.Generate(templatePath, seed, engine.Templates);
            var target = Path.GetFullPath(options.Out!);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var temporary = target + ".tmp";
            File.WriteAllText(temporary, text);
            File.Move(temporary, target, overwrite: true);
            output.WriteLine($"Wrote {options.Out} from {templatePath} with seed {seed}.");
            return Program.ExitOk;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"--generate-level: {e.Message}");
            return Program.ExitFailed;
        }
    }

    /// <summary>A path as given when the file exists, else a template name under the shipped <c>content/maps</c>.</summary>
    private static string ResolveTemplate(string template)
    {
        if (File.Exists(template))
        {
            return template;
        }

        var name = template.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? template : template + ".json";
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "maps", name);
        return File.Exists(shipped) ? shipped : template;
    }
}
