/*
 * Holds the shipped audio to the generator that makes it: rendering again must give the same files
 * with the same bytes, and the names in the sound catalogue must lead to recipes and entries that
 * exist.
 */
using Bonebrew.SoundForge;

namespace Bonebrew.Game.Tests.Audio;

public sealed class SoundForgeTests
{
    [Fact]
    public void The_forge_makes_the_shipped_sounds_and_music_again_byte_for_byte()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "audio");
        var folder = Path.Combine(Path.GetTempPath(), "bonebrew-forge-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = Forge.RenderAll(folder);
            // Guards the loop below, which would pass on an empty list without comparing anything.
            Assert.True(written.Count > 60, $"only {written.Count} files");
            foreach (var file in written)
            {
                var expected = File.ReadAllBytes(Path.Combine(shipped, file));
                var made = File.ReadAllBytes(Path.Combine(folder, file));
                Assert.True(expected.AsSpan().SequenceEqual(made), $"`{file}` differs from the shipped copy; run the forge and commit what it writes");
            }

            // Nothing is shipped that the forge no longer makes.
            var shippedFiles = Directory.GetFiles(shipped, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(shipped, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
            // Both sides are sorted ordinally, since directory order isn't defined, and
            // backslashes were turned to slashes to match the forge's names.
            Assert.Equal(written.Order(StringComparer.Ordinal), shippedFiles);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Every_effect_of_the_sound_set_has_clips_made_by_the_forge()
    {
        // Names are compared ordinally, so a difference in case counts as a missing recipe.
        var recipes = EffectRecipes.All.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var entry in BrellisAudio.Sounds.Catalogue)
        {
            Assert.True(recipes.Contains(entry.Clips), $"effect `{entry.Name}` plays clip set `{entry.Clips}`, which no recipe makes");
        }

        // Abilities name their sounds as plain strings, so a misspelt one would not show up when
        // compiling.
        foreach (var name in BrellisAudio.BattleSounds.AbilitySounds.Values)
        {
            Assert.Contains(BrellisAudio.Sounds.Catalogue, s => s.Name == name);
        }
    }
}
