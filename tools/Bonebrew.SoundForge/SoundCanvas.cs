namespace Bonebrew.SoundForge;

/// <summary>
/// A mono buffer that notes, noises and drums are added into, with a few filters and effects to
/// shape it afterwards. Everything is computed in doubles and is the same on every run.
/// </summary>
public sealed class SoundCanvas
{
    public SoundCanvas(int sampleRate, double seconds)
    {
        SampleRate = sampleRate;
        Samples = new double[(int)Math.Round(seconds * sampleRate)];
    }

    public int SampleRate { get; }

    public double[] Samples { get; }

    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>Adds a note from <paramref name="start"/> held for <paramref name="length"/> seconds, gliding from <paramref name="freq"/> to <paramref name="freqEnd"/>.</summary>
    public SoundCanvas Tone(double start, double length, double freq, Wave wave, double amp, Envelope env, double? freqEnd = null, double vibrato = 0, Noise? noise = null, double detune = 0)
    {
        var from = (int)Math.Round(start * SampleRate);
        var total = env.Total(length);
        var count = (int)Math.Ceiling(total * SampleRate);
        var phase = 0.0;
        var phase2 = 0.25;
        var end = freqEnd ?? freq;
        for (var i = 0; i < count; i++)
        {
            var at = from + i;
            if (at < 0 || at >= Samples.Length)
            {
                continue;
            }

            var t = i / (double)SampleRate;
            var glide = total > 0 ? Math.Min(1, t / Math.Max(length, 1e-6)) : 0;
            var f = freq * Math.Pow(end / freq, glide);
            if (vibrato > 0)
            {
                f *= 1 + (vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3));
            }

            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var s = Shape(wave, phase, noise);
            if (detune != 0)
            {
                phase2 += f * (1 + detune) / SampleRate;
                phase2 -= Math.Floor(phase2);
                s = 0.5 * (s + Shape(wave, phase2, noise));
            }

            Samples[at] += s * amp * env.At(t, length);
        }

        return this;
    }

    /// <summary>Adds a burst of noise through a low-pass whose cut-off glides from <paramref name="cutoff"/> to <paramref name="cutoffEnd"/> hertz; a high-pass above <paramref name="highPass"/> hertz thins it.</summary>
    public SoundCanvas Burst(double start, double length, double amp, Envelope env, Noise noise, double cutoff, double? cutoffEnd = null, double highPass = 0, double resonance = 0)
    {
        var from = (int)Math.Round(start * SampleRate);
        var total = env.Total(length);
        var count = (int)Math.Ceiling(total * SampleRate);
        var filter = new StateVariableFilter();
        var hp = new OnePole();
        var end = cutoffEnd ?? cutoff;
        for (var i = 0; i < count; i++)
        {
            var at = from + i;
            var t = i / (double)SampleRate;
            var c = cutoff * Math.Pow(end / cutoff, Math.Min(1, t / Math.Max(total, 1e-6)));
            var n = noise.Next();
            // A cut-off near the top of the band means no low-pass at all (bright noise).
            var s = c >= SampleRate / 2.5 ? n : filter.LowPass(n, c, resonance, SampleRate);
            if (highPass > 0)
            {
                s -= hp.LowPass(s, highPass, SampleRate);
            }

            if (at >= 0 && at < Samples.Length)
            {
                Samples[at] += s * amp * env.At(t, length);
            }
        }

        return this;
    }

    /// <summary>A bass drum: a sine falling from 150 to 45 Hz with a click on top.</summary>
    public SoundCanvas Kick(double start, double amp, Noise noise)
    {
        Tone(start, 0.02, 150, Wave.Sine, amp, new Envelope(0.002, 0.35, 0, 0.05), freqEnd: 45);
        return Burst(start, 0.005, amp * 0.3, Envelope.Pluck(0.02, 0.001), noise, 3000);
    }

    /// <summary>A snare: a short body tone and a bright rattle of noise.</summary>
    public SoundCanvas Snare(double start, double amp, Noise noise)
    {
        Tone(start, 0.01, 190, Wave.Triangle, amp * 0.6, Envelope.Pluck(0.12, 0.002), freqEnd: 160);
        return Burst(start, 0.01, amp * 0.8, Envelope.Pluck(0.18, 0.002), noise, 6000, 3000, highPass: 800);
    }

    /// <summary>A closed hat: very short, very bright noise.</summary>
    public SoundCanvas Hat(double start, double amp, Noise noise, double decay = 0.05) =>
        Burst(start, 0.005, amp, Envelope.Pluck(decay, 0.001), noise, SampleRate / 2.0, highPass: 5000);

    /// <summary>A low tom or war drum.</summary>
    public SoundCanvas Tom(double start, double amp, double freq, Noise noise)
    {
        Tone(start, 0.02, freq * 1.5, Wave.Sine, amp, Envelope.Pluck(0.4, 0.002), freqEnd: freq);
        return Burst(start, 0.01, amp * 0.25, Envelope.Pluck(0.08, 0.001), noise, 1500);
    }

    /// <summary>Runs the whole buffer through a low-pass at <paramref name="cutoff"/> hertz.</summary>
    public SoundCanvas LowPass(double cutoff, double resonance = 0)
    {
        var filter = new StateVariableFilter();
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] = filter.LowPass(Samples[i], cutoff, resonance, SampleRate);
        }

        return this;
    }

    /// <summary>Adds a feedback echo of <paramref name="delay"/> seconds at <paramref name="wet"/>.</summary>
    public SoundCanvas Echo(double delay, double feedback, double wet)
    {
        var d = Math.Max(1, (int)Math.Round(delay * SampleRate));
        var line = new double[d];
        var w = 0;
        for (var i = 0; i < Samples.Length; i++)
        {
            var delayed = line[w];
            line[w] = Samples[i] + (delayed * feedback);
            Samples[i] += delayed * wet;
            w = (w + 1) % d;
        }

        return this;
    }

    /// <summary>Soft saturation, for grit: tanh of the signal driven by <paramref name="drive"/>.</summary>
    public SoundCanvas Saturate(double drive)
    {
        var norm = Math.Tanh(drive);
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] = Math.Tanh(Samples[i] * drive) / norm;
        }

        return this;
    }

    /// <summary>Scales the buffer by <paramref name="gain"/>.</summary>
    public SoundCanvas Gain(double gain)
    {
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }

        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public SoundCanvas Normalize(double peak)
    {
        var max = 0.0;
        foreach (var s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 0)
        {
            var k = peak / max;
            for (var i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= k;
            }
        }

        return this;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence so the clip never ends on a step.</summary>
    public SoundCanvas FadeOut(double seconds)
    {
        var n = Math.Min(Samples.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            Samples[Samples.Length - 1 - i] *= i / (double)n;
        }

        return this;
    }

    /// <summary>Adds another canvas of the same rate at <paramref name="start"/> seconds, scaled by <paramref name="gain"/>.</summary>
    public SoundCanvas Mix(SoundCanvas other, double start, double gain = 1)
    {
        var from = (int)Math.Round(start * SampleRate);
        for (var i = 0; i < other.Samples.Length; i++)
        {
            var at = from + i;
            if (at >= 0 && at < Samples.Length)
            {
                Samples[at] += other.Samples[i] * gain;
            }
        }

        return this;
    }

    /// <summary>The samples as floats, clipped to [-1, 1].</summary>
    public float[] ToFloats()
    {
        var result = new float[Samples.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = (float)Math.Clamp(Samples[i], -1, 1);
        }

        return result;
    }

    private static double Shape(Wave wave, double phase, Noise? noise) => wave switch
    {
        Wave.Sine => Math.Sin(2 * Math.PI * phase),
        Wave.Triangle => phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase),
        Wave.Saw => (2 * phase) - 1,
        Wave.Square => phase < 0.5 ? 0.8 : -0.8,
        Wave.Noise => noise?.Next() ?? 0,
        _ => 0,
    };
}
