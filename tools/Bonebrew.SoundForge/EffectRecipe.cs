namespace Bonebrew.SoundForge;

/// <summary>One sound effect's recipe: what it is called, how many variants it has, how long each is and how one is made (canvas, noise, pitch factor).</summary>
public sealed record EffectRecipe(string Name, int Variants, Func<SoundCanvas, Noise, double, SoundCanvas> Make, double Seconds);
