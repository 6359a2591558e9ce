/*
 * Holds the table of sound effect recipes and turns one variant of a recipe into mono float
 * samples. Render makes a fresh canvas and a noise generator seeded from the recipe's name and the
 * variant, hands both to the recipe's function with a pitch factor, then fades, levels and
 * converts what was drawn. The functions draw on the canvas they are given, and some lean on
 * private helpers for struck metal, bubbles, horn calls and choir chords. Render keeps nothing
 * between calls, so seed and pitch depend only on its arguments.
 */
namespace Bonebrew.SoundForge;

/// <summary>
/// Every sound effect of the game as a recipe: a name, how many variants, and how one variant is
/// made. Variants differ by their noise seed and a small shift of pitch, so repeated hits do not
/// sound like one sample played again.
/// </summary>
public static class EffectRecipes
{
    /// <summary>Effects are mono at this rate.</summary>
    public const int SampleRate = 32000;

    /// <summary>
    /// The list is built once, and its functions are static lambdas, so they capture nothing and
    /// work only from their arguments. A name is more than a label: it goes into the file name and
    /// into the noise seed, so renaming an effect changes its noise, while moving an entry changes
    /// only the order of writing. A frequency multiplied by v shifts with the variant; one written
    /// without it stays the same in all of them.
    /// </summary>
    public static IReadOnlyList<EffectRecipe> All { get; } =
    [
        // Weapons: one sound per kind of hit.
        new("hitPike", 3, static (c, n, v) => c
            .Burst(0, 0.05, 0.5, Envelope.Pluck(0.08), n, 1500, 6000, highPass: 400)
            .Tone(0.04, 0.01, 260 * v, Wave.Triangle, 0.7, Envelope.Pluck(0.12), freqEnd: 180 * v)
            .Burst(0.04, 0.01, 0.4, Envelope.Pluck(0.06), n, 2500), 0.35),
        new("hitSword", 3, static (c, n, v) => Clang(c, n, 820 * v, 0.5)
            .Burst(0, 0.03, 0.35, Envelope.Pluck(0.06), n, 3000, 9000, highPass: 1200), 0.6),
        new("hitAxe", 3, static (c, n, v) => c
            .Burst(0, 0.06, 0.35, Envelope.Pluck(0.09), n, 800, 4000, highPass: 300)
            .Tone(0.05, 0.02, 110 * v, Wave.Sine, 0.9, Envelope.Pluck(0.18), freqEnd: 60)
            .Burst(0.05, 0.02, 0.6, Envelope.Pluck(0.15), n, 1800, 500).Saturate(1.8), 0.4),
        new("hitShield", 2, static (c, n, v) => c
            .Tone(0, 0.02, 140 * v, Wave.Triangle, 0.9, Envelope.Pluck(0.2), freqEnd: 90)
            .Burst(0, 0.02, 0.5, Envelope.Pluck(0.12), n, 1200)
            .Tone(0, 0.01, 430 * v, Wave.Sine, 0.2, Envelope.Pluck(0.25)), 0.45),
        new("hitTool", 3, static (c, n, v) => Clang(c, n, 1480 * v, 0.25)
            .Burst(0, 0.01, 0.3, Envelope.Pluck(0.04), n, 5000), 0.35),
        new("hitBone", 3, static (c, n, v) =>
        {
            // Four short knocks 25 ms apart, each higher than the last: 900, 1040, 1180 and 1320
            // Hz before v is applied. The calls' results can be dropped because they draw on c
            // itself, which is returned at the end.
            for (var k = 0; k < 4; k++)
            {
                c.Tone(0.025 * k, 0.005, (900 + (k * 140)) * v, Wave.Triangle, 0.4, Envelope.Pluck(0.03, 0.001))
                    .Burst(0.025 * k, 0.005, 0.3, Envelope.Pluck(0.025, 0.001), n, 4000, highPass: 600);
            }

            return c;
        }, 0.25),
        new("hitClaw", 2, static (c, n, v) => c
            .Tone(0, 0.15, 220 * v, Wave.Saw, 0.5, Envelope.Pluck(0.25), freqEnd: 70, detune: 0.03)
            .Burst(0, 0.08, 0.6, Envelope.Pluck(0.15), n, 2500, 600, resonance: 0.5).LowPass(2500).Saturate(2.5), 0.4),
        new("hitLance", 2, static (c, n, v) => Clang(c.Burst(0, 0.08, 0.45, Envelope.Pluck(0.1), n, 1000, 7000, highPass: 500), n, 640 * v, 0.4), 0.55),

        // Shots and spells.
        new("arrowShoot", 3, static (c, n, v) => c
            .Tone(0, 0.01, 196 * v, Wave.Triangle, 0.6, Envelope.Pluck(0.15), freqEnd: 185 * v)
            .Burst(0.01, 0.12, 0.3, Envelope.Pluck(0.14, 0.03), n, 2000, 7000, highPass: 1000), 0.3),
        new("arrowImpact", 3, static (c, n, v) => c
            .Tone(0, 0.01, 300 * v, Wave.Sine, 0.6, Envelope.Pluck(0.07), freqEnd: 150)
            .Burst(0, 0.01, 0.5, Envelope.Pluck(0.05), n, 3000), 0.2),
        new("javelinThrow", 2, static (c, n, v) => c
            .Burst(0, 0.2, 0.55, new Envelope(0.06, 0.2, 0.3, 0.1), n, 600 * v, 3500, highPass: 250, resonance: 0.4), 0.4),
        new("spellFire", 2, static (c, n, v) =>
        {
            c.Burst(0, 0.35, 0.7, new Envelope(0.08, 0.3, 0.5, 0.25), n, 300, 2500, resonance: 0.3);
            // Nine crackles scattered between 0.05 and 0.5 s, over the roar already drawn.
            for (var k = 0; k < 9; k++)
            {
                // The start time comes from the same generator that is passed on for the burst.
                // Each draw moves that generator forward, so adding, removing or reordering draws
                // changes all the randomness that follows in this effect.
                c.Burst(n.Range(0.05, 0.5), 0.004, 0.4, Envelope.Pluck(0.02, 0.001), n, 7000, highPass: 2000);
            }

            return c.Tone(0, 0.3, 90 * v, Wave.Saw, 0.25, new Envelope(0.05, 0.3, 0.4, 0.2), freqEnd: 60).Saturate(1.5);
        }, 0.75),
        new("spellDark", 2, static (c, n, v) => c
            .Tone(0, 0.25, 440 * v, Wave.Saw, 0.35, new Envelope(0.02, 0.3, 0.3, 0.15), freqEnd: 110 * v, detune: 0.02)
            .Tone(0, 0.25, 660 * v, Wave.Sine, 0.25, Envelope.Pluck(0.3), freqEnd: 165 * v)
            .LowPass(1800, 0.6).Echo(0.09, 0.45, 0.5), 0.7),
        new("spellHoly", 1, static (c, n, v) =>
        {
            // A C major chord from C5 up to C6, played as a quick arpeggio.
            double[] notes = [523.25, 659.25, 783.99, 1046.5];
            for (var k = 0; k < notes.Length; k++)
            {
                // The notes start at 0, 0.05, 0.1 and 0.15 s but are held for 0.2 s, so all four
                // overlap and blend into the chord.
                c.Tone(0.05 * k, 0.2, notes[k] * v, Wave.Sine, 0.3, new Envelope(0.01, 0.4, 0.3, 0.3), vibrato: 0.004);
            }

            return c.Burst(0, 0.3, 0.08, new Envelope(0.1, 0.3, 0.5, 0.2), n, 9000, highPass: 5000).Echo(0.12, 0.4, 0.35);
        }, 0.9),
        new("spellRaise", 1, static (c, n, v) => c
            .Burst(0, 0.6, 0.5, new Envelope(0.2, 0.4, 0.6, 0.3), n, 200, 500, resonance: 0.5)
            .Tone(0.1, 0.6, 220, Wave.Triangle, 0.25, new Envelope(0.2, 0.4, 0.6, 0.3), freqEnd: 440, vibrato: 0.01)
            .Tone(0.1, 0.6, 233, Wave.Triangle, 0.2, new Envelope(0.2, 0.4, 0.6, 0.3), freqEnd: 466, vibrato: 0.012)
            .Echo(0.15, 0.4, 0.4), 1.3),
        new("summonUnit", 2, static (c, n, v) => c
            .Burst(0, 0.3, 0.35, new Envelope(0.1, 0.2, 0.5, 0.15), n, 400, 5000, resonance: 0.6)
            .Tone(0.05, 0.25, 392 * v, Wave.Sine, 0.3, Envelope.Pluck(0.35), freqEnd: 784 * v)
            .Tone(0.15, 0.2, 587 * v, Wave.Triangle, 0.2, Envelope.Pluck(0.3), freqEnd: 1175 * v).Echo(0.08, 0.3, 0.3), 0.7),
        new("playerSpawn", 1, static (c, n, v) => c
            .Tom(0, 0.6, 70, n)
            .Burst(0, 0.5, 0.3, new Envelope(0.15, 0.3, 0.5, 0.3), n, 300, 4000, resonance: 0.5)
            .Tone(0.1, 0.4, 196, Wave.Saw, 0.15, new Envelope(0.1, 0.3, 0.5, 0.3), freqEnd: 392, detune: 0.01).LowPass(2500), 1.0),

        // Deaths.
        new("unitDead", 3, static (c, n, v) => c
            .Tone(0, 0.25, 180 * v, Wave.Saw, 0.35, new Envelope(0.01, 0.2, 0.5, 0.1), freqEnd: 90 * v, vibrato: 0.02)
            .LowPass(900, 0.5)
            .Tom(0.22, 0.5, 60, n)
            .Burst(0.22, 0.05, 0.35, Envelope.Pluck(0.15), n, 1200), 0.65),
        new("unitDeadUndead", 3, static (c, n, v) =>
        {
            // Seven bone clicks that finish starting before the closing drum: the last has k = 6
            // and begins between 0.18 and 0.2 s, and the drum is placed at 0.2 s.
            for (var k = 0; k < 7; k++)
            {
                // The random part is shorter than the 0.03 s step, so clicks keep their order and
                // sound uneven without swapping places. With k = 2 a click starts between 0.06 and
                // 0.08 s, and the next no earlier than 0.09 s. The time is kept in a variable so
                // that the tone and the burst start together.
                var t = (0.03 * k) + n.Range(0, 0.02);
                c.Tone(t, 0.005, n.Range(700, 1400) * v, Wave.Triangle, 0.35, Envelope.Pluck(0.04, 0.001))
                    .Burst(t, 0.004, 0.25, Envelope.Pluck(0.03, 0.001), n, 5000, highPass: 800);
            }

            return c.Tom(0.2, 0.35, 80, n);
        }, 0.6),
        new("unitTakeDamage", 2, static (c, n, v) => c
            .Tone(0, 0.01, 150 * v, Wave.Sine, 0.6, Envelope.Pluck(0.08), freqEnd: 90)
            .Burst(0, 0.01, 0.3, Envelope.Pluck(0.05), n, 1800), 0.15),
        new("cauldronExplosion", 1, static (c, n, v) => c
            .Kick(0, 1.0, n)
            .Burst(0, 0.4, 0.9, new Envelope(0.005, 1.2, 0.2, 0.8), n, 3000, 200, resonance: 0.2)
            .Tone(0, 0.3, 55, Wave.Sine, 0.8, Envelope.Pluck(1.2), freqEnd: 30).Saturate(2).Echo(0.21, 0.35, 0.3), 2.2),

        // Loot and the cauldron.
        new("coinPickup", 3, static (c, n, v) => c
            .Tone(0, 0.02, 1318.5 * v, Wave.Sine, 0.4, Envelope.Pluck(0.2))
            .Tone(0.06, 0.02, 1760 * v, Wave.Sine, 0.45, Envelope.Pluck(0.3))
            .Tone(0.06, 0.02, 3520 * v, Wave.Sine, 0.08, Envelope.Pluck(0.15)), 0.4),
        new("bonePickup", 3, static (c, n, v) => c
            .Tone(0, 0.005, 620 * v, Wave.Triangle, 0.5, Envelope.Pluck(0.05, 0.001))
            .Tone(0.045, 0.005, 880 * v, Wave.Triangle, 0.45, Envelope.Pluck(0.06, 0.001))
            .Burst(0, 0.005, 0.2, Envelope.Pluck(0.03, 0.001), n, 4000), 0.2),
        new("cauldronConsume", 2, static (c, n, v) =>
        {
            // The splash goes first, on its own; the bubbles are then added to the same canvas,
            // from 0.1 s on.
            c.Burst(0, 0.08, 0.7, Envelope.Pluck(0.35, 0.005), n, 2500, 300, resonance: 0.4);
            return Bubbles(c, n, 0.1, 0.5, 5, v);
        }, 0.7),
        new("cauldronBubble", 1, static (c, n, v) => Bubbles(c, n, 0, 2.0, 14, v).FadeOut(0.05), 2.0),
        new("resourceIsConsumed", 2, static (c, n, v) => Bubbles(c, n, 0, 0.15, 2, v), 0.3),

        // The shop.
        new("buyUnit", 1, static (c, n, v) => c
            .Tone(0, 0.02, 1568, Wave.Sine, 0.3, Envelope.Pluck(0.15))
            .Tone(0.05, 0.02, 2093, Wave.Sine, 0.3, Envelope.Pluck(0.2))
            .Tone(0.12, 0.15, 523.25, Wave.Triangle, 0.3, Envelope.Pluck(0.35))
            .Tone(0.12, 0.15, 659.25, Wave.Triangle, 0.25, Envelope.Pluck(0.35))
            .Tone(0.12, 0.15, 783.99, Wave.Triangle, 0.25, Envelope.Pluck(0.35)), 0.7),
        new("refuse", 1, static (c, n, v) => c
            .Tone(0, 0.09, 233, Wave.Square, 0.25, new Envelope(0.005, 0.1, 0.7, 0.03))
            .Tone(0.13, 0.14, 185, Wave.Square, 0.25, new Envelope(0.005, 0.1, 0.7, 0.05)).LowPass(2000), 0.45),

        // The interface.
        new("click", 1, static (c, n, v) => c
            .Tone(0, 0.003, 2000, Wave.Sine, 0.5, Envelope.Pluck(0.03, 0.001))
            .Burst(0, 0.002, 0.2, Envelope.Pluck(0.01, 0.001), n, 8000), 0.08),
        new("clickDown", 1, static (c, n, v) => c.Tone(0, 0.003, 1200, Wave.Sine, 0.45, Envelope.Pluck(0.03, 0.001)), 0.08),
        new("toggle", 1, static (c, n, v) => c
            .Tone(0, 0.01, 900, Wave.Triangle, 0.4, Envelope.Pluck(0.05))
            .Tone(0.05, 0.01, 1350, Wave.Triangle, 0.4, Envelope.Pluck(0.06)), 0.15),
        new("panelOpen", 1, static (c, n, v) => c
            .Burst(0, 0.15, 0.3, new Envelope(0.08, 0.1, 0.4, 0.08), n, 500, 6000, highPass: 300, resonance: 0.3)
            .Tone(0.12, 0.02, 1046.5, Wave.Sine, 0.25, Envelope.Pluck(0.2)), 0.4),
        new("panelClose", 1, static (c, n, v) => c
            .Burst(0, 0.12, 0.3, new Envelope(0.02, 0.1, 0.4, 0.08), n, 5000, 500, highPass: 300, resonance: 0.3), 0.3),
        new("attackMode", 1, static (c, n, v) => Horn(c, [220, 330], 0.18), 0.75),
        new("defendMode", 1, static (c, n, v) => Horn(c, [220, 165], 0.18), 0.75),
        new("warning", 1, static (c, n, v) => c
            .Tone(0, 0.1, 880, Wave.Square, 0.2, new Envelope(0.005, 0.1, 0.8, 0.03))
            .Tone(0.18, 0.1, 880, Wave.Square, 0.2, new Envelope(0.005, 0.1, 0.8, 0.03)).LowPass(3500), 0.4),
        new("cameraSwitch", 1, static (c, n, v) => c
            .Burst(0, 0.2, 0.35, new Envelope(0.08, 0.1, 0.5, 0.1), n, 800, 4000, highPass: 400, resonance: 0.5), 0.35),
        new("enterExit", 1, static (c, n, v) => c
            .Tone(0, 0.3, 110, Wave.Saw, 0.2, new Envelope(0.1, 0.2, 0.6, 0.2), freqEnd: 82, detune: 0.02).LowPass(700, 0.6), 0.6),

        // Stingers and voices of the end panels.
        new("gameWinUI", 1, static (c, n, v) =>
        {
            double[] run = [523.25, 659.25, 783.99, 1046.5];
            // The run climbs with starts at 0, 0.12, 0.24 and 0.36 s. The last note is held to
            // 0.46 s and its 0.05 s release reaches 0.51 s, so it joins the chord at 0.5 s without
            // a gap. Changing the step means moving the chord and the drum as well.
            for (var k = 0; k < run.Length; k++)
            {
                c.Tone(0.12 * k, 0.1, run[k], Wave.Saw, 0.18, new Envelope(0.01, 0.15, 0.5, 0.05), detune: 0.004);
            }

            // The notes of the run return together as a sustained chord. Held for 0.7 s from 0.5 s
            // and released over 0.5 s, it ends at 1.7 s, which leaves 0.3 s of the 2 s canvas for
            // the echo.
            foreach (var f in (double[])[523.25, 659.25, 783.99, 1046.5])
            {
                c.Tone(0.5, 0.7, f, Wave.Saw, 0.12, new Envelope(0.02, 0.4, 0.6, 0.5), vibrato: 0.003, detune: 0.006);
            }

            // Placed on the chord's start to mark its beat.
            c.Tom(0.5, 0.5, 90, n);
            return c.LowPass(4500).Echo(0.18, 0.3, 0.25);
        }, 2.0),
        new("gameLoseUI", 1, static (c, n, v) =>
        {
            double[] run = [392, 349.23, 311.13, 293.66];
            // The run falls in steps of 0.22 s, starting at 0, 0.22, 0.44 and 0.66 s. The next
            // step would be 0.88 s, which is where the chord and the drum come in, so these times
            // must change together.
            for (var k = 0; k < run.Length; k++)
            {
                c.Tone(0.22 * k, 0.2, run[k], Wave.Saw, 0.18, new Envelope(0.02, 0.3, 0.5, 0.1), detune: 0.005);
            }

            // A low D minor chord whose root, 146.83 Hz, lies an octave below the run's last note,
            // 293.66 Hz. It is held to 1.68 s and released by 2.28 s, just inside the 2.4 s
            // canvas.
            foreach (var f in (double[])[146.83, 174.61, 220])
            {
                c.Tone(0.88, 0.8, f, Wave.Saw, 0.15, new Envelope(0.05, 0.6, 0.5, 0.6), detune: 0.008);
            }

            c.Tom(0.88, 0.5, 55, n);
            return c.LowPass(2200);
        }, 2.4),
        new("victory", 1, static (c, n, v) => Choir(c, [261.63, 329.63, 392, 523.25]), 1.6),
        new("defeat", 1, static (c, n, v) => Choir(c, [220, 261.63, 329.63, 207.65]), 1.6),
    ];

    /// <summary>Renders variant <paramref name="variant"/> (0-based) of <paramref name="recipe"/>, normalised.</summary>
    public static float[] Render(EffectRecipe recipe, int variant)
    {
        var canvas = new SoundCanvas(SampleRate, recipe.Seconds);
        // A new generator for each call makes a variant's noise independent of what was rendered
        // before it.
        var noise = new Noise(Seed(recipe.Name, variant));
        // Variants 0, 1 and 2 get the factors 0.955, 1 and 1.045, and variant 3 would start again
        // at 0.955. An effect with a single variant is therefore rendered with 0.955 wherever its
        // recipe uses v.
        var pitch = 1.0 + ((variant % 3) - 1) * 0.045;
        // The returned canvas is ignored and the one made above is read afterwards, so a recipe
        // must draw on the canvas it receives; one that built and returned another would leave
        // this one silent.
        recipe.Make(canvas, noise, pitch);
        // The fade comes before the levelling, so the level is set on the sound as it will be
        // heard. The three small interface sounds are picked out by name and get 0.5 instead of
        // 0.85; renaming one of them without changing this test would make it louder.
        return canvas.FadeOut(0.01).Normalize(recipe.Name is "click" or "clickDown" or "toggle" ? 0.5 : 0.85).ToFloats();
    }

    /// <summary>
    /// Gives the same seed on every run, which string.GetHashCode would not, as .NET varies it from
    /// process to process.
    /// </summary>
    private static uint Seed(string name, int variant)
    {
        // FNV-1a over the name: the seed depends on nothing but the recipe.
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            // The uint product is meant to wrap around at 32 bits, so this must not run in a
            // checked context.
            hash = (hash ^ ch) * 16777619u;
        }

        // Adding 1 makes variant 0 alter the hash too. The product is computed as a long and the
        // cast keeps its low 32 bits: variant 1 gives 2 * 0x9E3779B1 = 0x13C6EF362, cut to
        // 0x3C6EF362. As the multiplier is odd, different variants of one name get different
        // seeds.
        return hash ^ (uint)((variant + 1) * 0x9E3779B1u);
    }

    /// <summary>
    /// Adds a metallic strike at time 0 on top of whatever the canvas holds, so it can open a chain
    /// or, as in hitLance, follow other sounds. The highest partial is 3.93 times the fundamental
    /// and should stay under half the sample rate, 16000 Hz, or it would alias; the highest call,
    /// 1480 * 1.045, reaches about 6080 Hz.
    /// </summary>
    private static SoundCanvas Clang(SoundCanvas c, Noise n, double fundamental, double decay)
    {
        // Inharmonic partials of a struck plate.
        double[] ratios = [1, 1.51, 2.47, 3.93];
        for (var k = 0; k < ratios.Length; k++)
        {
            // Higher partials are quieter and die sooner. For a fundamental of 820 and a decay of
            // 0.5 the partials are about 820, 1238, 2025 and 3223 Hz, with gains 0.35, 0.175,
            // 0.117 and 0.088 and decays 0.5, 0.33, 0.25 and 0.2 s.
            c.Tone(0, 0.005, fundamental * ratios[k], Wave.Sine, 0.35 / (k + 1), Envelope.Pluck(decay / (1 + (k * 0.5)), 0.001));
        }

        return c.Burst(0, 0.005, 0.3, Envelope.Pluck(0.03, 0.001), n, 7000);
    }

    /// <summary>
    /// Scatters count short rising blips over span seconds beginning at from. The span must be
    /// longer than 0.1 s, because that much is taken off the range of start times.
    /// </summary>
    private static SoundCanvas Bubbles(SoundCanvas c, Noise n, double from, double span, int count, double v)
    {
        for (var k = 0; k < count; k++)
        {
            // Stops starts 0.1 s before the end of the span, which leaves the last bubble room to
            // sound. With from 0.1 and span 0.5 the starts lie between 0.1 and 0.5 s; the shortest
            // span used, 0.15, leaves 0 to 0.05 s.
            var t = from + n.Range(0, span - 0.1);
            var f = n.Range(250, 600) * v;
            // The pitch glides up to 1.8 times its start, for example from 400 to 720 Hz. Time,
            // pitch and loudness are drawn in that order for each bubble, and changing the order
            // would change the sound.
            c.Tone(t, 0.01, f, Wave.Sine, n.Range(0.2, 0.4), Envelope.Pluck(0.06, 0.003), freqEnd: f * 1.8);
        }

        return c;
    }

    /// <summary>
    /// Plays the notes one after another as a call; the direction of the notes is what tells
    /// attackMode (220 up to 330 Hz) from defendMode (220 down to 165 Hz).
    /// </summary>
    private static SoundCanvas Horn(SoundCanvas c, double[] notes, double length)
    {
        for (var k = 0; k < notes.Length; k++)
        {
            var t = 0.22 * k;
            // The last note is held twice as long to close the call. With two notes and a length
            // of 0.18 the second runs from 0.22 to 0.58 s and its release ends at 0.68 s, inside
            // the 0.75 s both callers allow; a third note would need a longer canvas.
            var len = k == notes.Length - 1 ? length * 2 : length;
            c.Tone(t, len, notes[k], Wave.Saw, 0.3, new Envelope(0.03, 0.1, 0.8, 0.1), vibrato: 0.004, detune: 0.005);
        }

        return c.LowPass(1400, 0.3);
    }

    /// <summary>
    /// Sounds the whole chord at once, so the order of its notes does not matter. Notes are held
    /// for 0.9 s and released over 0.5 s, ending at 1.4 s of the callers' 1.6 s. The defeat chord
    /// gets its sour colour from 207.65 Hz, a semitone under its 220.
    /// </summary>
    private static SoundCanvas Choir(SoundCanvas c, double[] chord)
    {
        foreach (var f in chord)
        {
            c.Tone(0, 0.9, f, Wave.Saw, 0.12, new Envelope(0.15, 0.4, 0.7, 0.5), vibrato: 0.006, detune: 0.01);
            // A faint sine an octave up brightens each note; its slower attack lets it bloom after
            // the saw.
            c.Tone(0, 0.9, f * 2, Wave.Sine, 0.05, new Envelope(0.2, 0.4, 0.7, 0.5), vibrato: 0.005);
        }

        // Two resonant peaks give the pad a sung vowel ("ah").
        return c.LowPass(1100, 0.7).Echo(0.11, 0.35, 0.3);
    }
}
