/*
 * Describes two pieces of music as data plus drawing functions; building a piece renders no audio.
 * Each builder sets a beat length in seconds and chord or root tables, which its local functions
 * capture, and returns them bundled in a MusicPiece with section, state and part lists. When a
 * part's function is called with a canvas, a section name, the downbeat time in seconds and a
 * noise source, it adds its notes at offsets from that downbeat. Section names are matched as
 * plain strings, so they must agree between the section lists and the functions.
 */
namespace Bonebrew.SoundForge;

/// <summary>The game's two pieces of music, written out note by note.</summary>
public static class MusicRecipes
{
    /// <summary>Music is mono at this rate; every section boundary falls on a whole sample.</summary>
    public const int SampleRate = 32000;

    /// <summary>
    /// Both builders run once, when this property is initialised, and later readers share the same
    /// two pieces.
    /// </summary>
    public static IReadOnlyList<MusicPiece> All { get; } = [Warband(), Gravewind()];

    /// <summary>The level music of odd levels: A minor, 120 beats a minute, drums and a lead for the fights.</summary>
    private static MusicPiece Warband()
    {
        // 60 / 120 = 0.5 s, or 16000 samples at 32000 Hz, so a four-beat bar lasts 2 s. Change it
        // together with the 120 passed to MusicPiece.
        const double beat = 0.5;
        (string, string)[] states = [("Normal", "normal"), ("Combat", "combat"), ("Victory", "victory"), ("Defeat", "defeat")];
        // One MIDI chord per bar: A minor, F, C over G, G. The bass roots below run in parallel,
        // so both tables need the same length and order.
        int[][] loopChords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] loopRoots = [45, 41, 48, 43];
        int[][] introChords = [[57, 60, 64], [55, 59, 62]];
        int[] introRoots = [45, 43];

        // Every part shares this signature, even where the noise goes unused. An unlisted section
        // such as "Fill" gets an empty table and stays silent.
        void Pad(SoundCanvas c, string section, double down, Noise n)
        {
            var chords = section switch { "Intro" => introChords, "Loop" => loopChords, "Outro" => [[57, 60, 64, 69]], _ => [] };
            for (var bar = 0; bar < chords.Length; bar++)
            {
                foreach (var m in chords[bar])
                {
                    // Held for 1.85 s of the 2 s bar. The detune averages in a second saw 0.6%
                    // sharp, which thickens the note without doubling its level.
                    c.Tone(down + (bar * 4 * beat), (4 * beat) - 0.15, Hz(m), Wave.Saw, 0.07, Envelope.Pad(section == "Intro" && bar == 0 ? 1.2 : 0.25, 0.6), detune: 0.006, vibrato: 0.002);
                }
            }
        }

        void Bass(SoundCanvas c, string section, double down, Noise n)
        {
            var roots = section switch { "Intro" => introRoots, "Loop" => loopRoots, "Outro" => [45], _ => [] };
            // Starts 0.25 s ahead of the downbeat and slides from 82.4 Hz to 110 Hz, the root the
            // loop opens on. Tone skips samples before the canvas start, so the downbeat needs
            // that much room in front.
            if (section == "Loop")
            {
                // The pickup: a fifth sliding up into the downbeat.
                c.Tone(down - (0.5 * beat), 0.5 * beat * 0.9, Hz(40), Wave.Triangle, 0.45, Envelope.Pluck(0.3), freqEnd: Hz(45));
            }

            for (var bar = 0; bar < roots.Length; bar++)
            {
                // The opening bar holds one long note; eighth notes begin in the second bar.
                if (section == "Intro" && bar == 0)
                {
                    c.Tone(down, 4 * beat, Hz(roots[bar]), Wave.Triangle, 0.4, Envelope.Pad(0.6, 0.3));
                    continue;
                }

                var steps = section == "Outro" ? 1 : 8;
                for (var k = 0; k < steps; k++)
                {
                    // Steps 3 and 6 jump an octave (45 becomes 57), accenting the eight eighths as
                    // 3 + 3 + 2. The Outro has only step 0, so it stays on the root.
                    var m = roots[bar] + (k is 3 or 6 ? 12 : 0);
                    var length = section == "Outro" ? 3 * beat : 0.45 * beat;
                    c.Tone(down + (bar * 4 * beat) + (k * 0.5 * beat), length, Hz(m), Wave.Triangle, 0.45, Envelope.Pluck(section == "Outro" ? 1.5 : 0.28));
                    c.Tone(down + (bar * 4 * beat) + (k * 0.5 * beat), length, Hz(m), Wave.Square, 0.1, Envelope.Pluck(0.15));
                }
            }
        }

        void Drums(SoundCanvas c, string section, double down, Noise n)
        {
            switch (section)
            {
                case "Intro":
                    for (var k = 0; k < 4; k++)
                    {
                        // Beats 4 to 7 are the second bar, so the first has no drums. The hits
                        // grow from 0.3 to 0.6 while the pitch falls from 80 to 65 Hz.
                        c.Tom(down + ((4 + k) * beat), 0.3 + (0.1 * k), 80 - (k * 5), n);
                    }

                    break;
                case "Loop":
                    c.Snare(down - (0.5 * beat), 0.35, n).Snare(down - (0.25 * beat), 0.5, n);
                    // Sixteen beats cover the four bars of loopChords. Hits draw from the same
                    // noise in call order, so adding or moving one changes the noise of those
                    // after it.
                    for (var b = 0; b < 16; b++)
                    {
                        var t = down + (b * beat);
                        if (b % 2 == 0)
                        {
                            c.Kick(t, 0.9, n);
                        }
                        else
                        {
                            c.Snare(t, 0.6, n);
                        }

                        // An extra kick half a beat after the third beat of each bar: b = 2 lands
                        // 1.25 s after the downbeat.
                        if (b % 4 == 2)
                        {
                            c.Kick(t + (0.5 * beat), 0.6, n);
                        }

                        c.Hat(t, 0.22, n).Hat(t + (0.5 * beat), 0.14, n);
                    }

                    break;
                case "Outro":
                    // A cut-off of half the sample rate makes Burst bypass its low-pass, leaving
                    // bright noise above roughly 3000 Hz as a crash.
                    c.Kick(down, 1.0, n).Burst(down, 0.05, 0.25, Envelope.Pluck(1.6), n, c.SampleRate / 2.0, highPass: 3000);
                    break;
                case "Fill":
                    // Four toms falling into the downbeat.
                    for (var k = 0; k < 4; k++)
                    {
                        // Here the downbeat is where the fill ends: hits fall 0.5, 0.375, 0.25 and
                        // 0.125 s before it, at 140, 120, 100 and 80 Hz.
                        c.Tom(down - beat + (k * 0.25 * beat), 0.45, 140 - (k * 20), n);
                    }

                    break;
            }
        }

        (double Beat, int Midi, double Beats)[] loopLead =
        [
            (0, 76, 1), (1, 74, 0.5), (1.5, 72, 0.5), (2, 71, 1), (3, 72, 1),
            (4, 69, 1.5), (5.5, 72, 0.5), (6, 77, 1), (7, 76, 1),
            (8, 72, 1), (9, 74, 0.5), (9.5, 76, 0.5), (10, 79, 1.5), (11.5, 76, 0.5),
            (12, 74, 1), (13, 71, 1), (14, 67, 1), (15, 71, 1),
        ];

        void Lead(SoundCanvas c, string section, double down, Noise n)
        {
            var notes = section switch
            {
                "Intro" => [(4, 69, 2), (6, 71, 2)],
                "Loop" => loopLead,
                "Outro" => [(0, 69, 3)],
                _ => Array.Empty<(double, int, double)>(),
            };
            // Positions and lengths are in beats from the downbeat: (5.5, 72, 0.5) starts at 2.75
            // s and holds 0.21 s, the 0.04 s cut separating repeated notes.
            foreach (var (at, m, beats) in notes)
            {
                c.Tone(down + (at * beat), (beats * beat) - 0.04, Hz(m), Wave.Square, 0.16, new Envelope(0.01, 0.3, 0.6, 0.12), vibrato: 0.004);
            }
        }

        // Part tags use the second strings of the states. Effects run left to right: on drums,
        // saturation bounds the signal before the gain, capping it near 0.66. The lead's 0.375 s
        // echo is three quarters of a beat, so it follows the tempo only if edited with it.
        return new MusicPiece(
            "warband",
            120,
            [new("Intro", 0, 2, 1.0, "Loop"), new("Loop", 0.5, 4, 1.0, string.Empty), new("Outro", 0, 1, 2.0, string.Empty)],
            [new("Fill", 1, 0.5)],
            states,
            [
                new("pad", [], Pad, static c => c.LowPass(1500, 0.2).Gain(1.8)),
                new("bass", ["normal", "combat"], Bass, static c => c.LowPass(900)),
                new("drums", ["combat"], Drums, static c => c.Saturate(1.2).Gain(0.55)),
                new("lead", ["combat", "victory"], Lead, static c => c.LowPass(3200).Echo(0.375, 0.3, 0.3).Gain(1.6)),
            ]);
    }

    /// <summary>The level music of even levels: D minor, 96 beats a minute, an organ, war drums and bells.</summary>
    private static MusicPiece Gravewind()
    {
        // 60 / 96 = 0.625 s, exactly 20000 samples, so a bar lasts 2.5 s.
        const double beat = 0.625;
        (string, string)[] states = [("Normal", "normal"), ("Combat", "combat"), ("Victory", "victory"), ("Defeat", "defeat")];
        // D minor, B flat, G minor, A major; note 61 is the raised seventh that pulls back to D
        // when the loop repeats.
        int[][] loopChords = [[62, 65, 69], [58, 62, 65], [55, 58, 62, 67], [57, 61, 64]];
        int[] loopRoots = [38, 34, 43, 45];

        void Organ(SoundCanvas c, string section, double down, Noise n)
        {
            var chords = section switch { "Intro" => [[62, 65, 69], [57, 61, 64]], "Loop" => loopChords, "Outro" => [[50, 57, 62, 65]], _ => [] };
            for (var bar = 0; bar < chords.Length; bar++)
            {
                foreach (var m in chords[bar])
                {
                    var t = down + (bar * 4 * beat);
                    var env = Envelope.Pad(section == "Intro" && bar == 0 ? 1.5 : 0.2, 0.7);
                    c.Tone(t, (4 * beat) - 0.1, Hz(m), Wave.Sine, 0.1, env, vibrato: 0.003);
                    // A quiet octave above, under the same envelope, so the two waves blend into
                    // one organ note.
                    c.Tone(t, (4 * beat) - 0.1, Hz(m + 12), Wave.Triangle, 0.03, env);
                }
            }
        }

        void Pulse(SoundCanvas c, string section, double down, Noise n)
        {
            var roots = section switch { "Intro" => [38, 45], "Loop" => loopRoots, "Outro" => [38], _ => [] };
            if (section == "Loop")
            {
                c.Tom(down - (0.5 * beat), 0.35, 110, n);
            }

            for (var bar = 0; bar < roots.Length; bar++)
            {
                var t = down + (bar * 4 * beat);
                c.Tone(t, 3.5 * beat, Hz(roots[bar]), Wave.Triangle, 0.5, Envelope.Pluck(section == "Outro" ? 2.0 : 1.2));
                // The Outro gets one heavy tom and skips the bar pattern below.
                if (section == "Outro")
                {
                    c.Tom(t, 0.8, 60, n);
                    continue;
                }

                // Hits on beats 0, 1.5, 2 and 3.5; the last, higher one leads into the next bar.
                c.Tom(t, 0.7, 65, n).Tom(t + (1.5 * beat), 0.4, 80, n).Tom(t + (2 * beat), 0.6, 65, n).Tom(t + (3.5 * beat), 0.35, 95, n);
            }
        }

        (double Beat, int Midi, double Beats)[] loopBells =
        [
            (0, 74, 1.5), (1.5, 76, 0.5), (2, 77, 1), (3, 76, 1),
            (4, 74, 1), (5, 70, 1), (6, 72, 2),
            (8, 67, 1), (9, 70, 1), (10, 74, 1.5), (11.5, 72, 0.5),
            (12, 73, 2), (14, 76, 1), (15, 73, 1),
        ];

        void Bells(SoundCanvas c, string section, double down, Noise n)
        {
            var notes = section switch
            {
                "Intro" => [(6, 69, 2)],
                "Loop" => loopBells,
                "Outro" => [(0, 74, 4)],
                _ => Array.Empty<(double, int, double)>(),
            };
            foreach (var (at, m, beats) in notes)
            {
                var t = down + (at * beat);
                // The tone is held only 0.02 s, so the ring comes from the decay: a half-beat note
                // gets about 0.47 s, and notes of 1.5 beats or more reach the 1.4 s cap.
                c.Tone(t, 0.02, Hz(m), Wave.Sine, 0.3, Envelope.Pluck(Math.Min(1.4, beats * beat * 1.5)));
                // 2.76 is not a whole multiple of the pitch, which gives the strike its metallic
                // edge; it dies away sooner than the main tone.
                c.Tone(t, 0.02, Hz(m) * 2.76, Wave.Sine, 0.08, Envelope.Pluck(0.3));
            }
        }

        // The fill list is empty, and the echo of 0.46875 s is again three quarters of a beat.
        return new MusicPiece(
            "gravewind",
            96,
            [new("Intro", 0, 2, 1.0, "Loop"), new("Loop", 0.5, 4, 1.2, string.Empty), new("Outro", 0, 1, 2.0, string.Empty)],
            [],
            states,
            [
                new("organ", [], Organ, static c => c.LowPass(2500)),
                new("pulse", ["normal", "combat"], Pulse, static c => c.LowPass(1200).Saturate(1.2).Gain(0.5)),
                new("bells", ["combat", "victory"], Bells, static c => c.Echo(0.46875, 0.35, 0.35).Gain(1.5)),
            ]);
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 12 steps double or halve the pitch, so 57 gives
    /// 220 and 45 gives 110.
    /// </summary>
    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
