namespace Bonebrew.Engine.Audio;

/// <summary>
/// A mixer group: voices and child buses add into it; it runs its effects (low-pass, then echo,
/// then reverb), applies its gain and adds into its parent. Settings are made on the main thread
/// and glide in the mixer. Any setting can be exposed under a name for
/// <see cref="AudioMixer.SetParameter"/>. Defaults: gain 0 dB, no effects.
/// </summary>
public sealed class AudioBus
{
    /// <summary>The cut-off that leaves the sound open, in hertz.</summary>
    public const float OpenLowPassCutoff = 22_000f;

    /// <summary>Lowest low-pass cut-off, in hertz.</summary>
    public const float MinLowPassCutoff = 10f;

    /// <summary>Highest gain or wet level, in decibels.</summary>
    public const float MaxDb = 20f;

    /// <summary>Highest echo feedback.</summary>
    public const float MaxEchoFeedback = 0.95f;

    private BusParams _params = BusParams.Default;
    private LowPassFilter? _lowPass;
    private EchoEffect? _echo;
    private ReverbEffect? _reverb;

    internal AudioBus(AudioMixer mixer, string name, AudioBus? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Render = new BusRender(name, parent?.Render);
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The bus this one adds into; null for the master bus.</summary>
    public AudioBus? Parent { get; }

    public bool HasLowPass => _lowPass != null;

    public bool HasEcho => _echo != null;

    public bool HasReverb => _reverb != null;

    /// <summary>Gain in decibels, in [−80, 20]; −80 is silence. Default 0.</summary>
    public float GainDb
    {
        get => _params.GainDb;
        set => SetParameter(AudioBusParameter.GainDb, value);
    }

    /// <summary>Low-pass cut-off in hertz, in [10, 22,000]; 22,000 is open. Needs <see cref="AddLowPass"/>.</summary>
    public float LowPassCutoff
    {
        get => _params.LowPassCutoff;
        set => SetParameter(AudioBusParameter.LowPassCutoff, value);
    }

    /// <summary>Echo delay in seconds, up to the maximum given to <see cref="AddEcho"/>. Needs <see cref="AddEcho"/>.</summary>
    public float EchoDelay
    {
        get => _params.EchoDelay;
        set => SetParameter(AudioBusParameter.EchoDelay, value);
    }

    /// <summary>Echo feedback in [0, 0.95]. Needs <see cref="AddEcho"/>.</summary>
    public float EchoFeedback
    {
        get => _params.EchoFeedback;
        set => SetParameter(AudioBusParameter.EchoFeedback, value);
    }

    /// <summary>Echo wet level in decibels, in [−80, 20]; −80 is off. Needs <see cref="AddEcho"/>.</summary>
    public float EchoWetDb
    {
        get => _params.EchoWetDb;
        set => SetParameter(AudioBusParameter.EchoWetDb, value);
    }

    /// <summary>Reverb wet level in decibels, in [−80, 20]; −80 is off. Needs <see cref="AddReverb"/>.</summary>
    public float ReverbWetDb
    {
        get => _params.ReverbWetDb;
        set => SetParameter(AudioBusParameter.ReverbWetDb, value);
    }

    internal BusRender Render { get; }

    /// <summary>Adds a low-pass filter starting at <paramref name="cutoffHz"/> (default open, 22,000 Hz).</summary>
    public AudioBus AddLowPass(float cutoffHz = OpenLowPassCutoff)
    {
        ThrowIfPresent(_lowPass, "a low-pass filter");
        _lowPass = new LowPassFilter();
        SetParameterUnsent(AudioBusParameter.LowPassCutoff, cutoffHz);
        SendEffects();
        return this;
    }

    /// <summary>
    /// Adds an echo: <paramref name="delaySeconds"/> (default 0.5 s) up to <paramref name="maxDelaySeconds"/>
    /// (default 2 s, fixed once made), <paramref name="feedback"/> (default 0.5), wet level (default −80 dB, off).
    /// </summary>
    public AudioBus AddEcho(float delaySeconds = 0.5f, float feedback = 0.5f, float wetDb = AudioMixer.SilenceDb, float maxDelaySeconds = 2f)
    {
        ThrowIfPresent(_echo, "an echo");
        if (!(maxDelaySeconds > 0) || maxDelaySeconds > 10f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxDelaySeconds), maxDelaySeconds, $"Bus `{Name}`: the echo's longest delay must be in (0, 10] seconds.");
        }

        _echo = new EchoEffect(maxDelaySeconds);
        SetParameterUnsent(AudioBusParameter.EchoDelay, delaySeconds);
        SetParameterUnsent(AudioBusParameter.EchoFeedback, feedback);
        SetParameterUnsent(AudioBusParameter.EchoWetDb, wetDb);
        SendEffects();
        return this;
    }

    /// <summary>Adds a room reverb with wet level <paramref name="wetDb"/> (default −80 dB, off).</summary>
    public AudioBus AddReverb(float wetDb = AudioMixer.SilenceDb)
    {
        ThrowIfPresent(_reverb, "a reverb");
        _reverb = new ReverbEffect();
        SetParameterUnsent(AudioBusParameter.ReverbWetDb, wetDb);
        SendEffects();
        return this;
    }

    /// <summary>Makes <paramref name="parameter"/> of this bus reachable as <paramref name="name"/> through the mixer.</summary>
    public AudioBus Expose(string name, AudioBusParameter parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        RequireEffect(parameter);
        Mixer.Expose(name, this, parameter);
        return this;
    }

    /// <summary>Sets one setting in its own unit; out-of-range values are clamped, NaN is refused.</summary>
    public void SetParameter(AudioBusParameter parameter, float value)
    {
        SetParameterUnsent(parameter, value);
        Mixer.Send(new AudioCommand { Kind = AudioCommandKind.BusParams, Bus = Render, BusParams = _params, Frame = Mixer.DspFrame });
    }

    /// <summary>The value last set for <paramref name="parameter"/>, in its own unit.</summary>
    public float GetParameter(AudioBusParameter parameter) => parameter switch
    {
        AudioBusParameter.GainDb => _params.GainDb,
        AudioBusParameter.LowPassCutoff => _params.LowPassCutoff,
        AudioBusParameter.EchoDelay => _params.EchoDelay,
        AudioBusParameter.EchoFeedback => _params.EchoFeedback,
        AudioBusParameter.EchoWetDb => _params.EchoWetDb,
        AudioBusParameter.ReverbWetDb => _params.ReverbWetDb,
        _ => throw new ArgumentOutOfRangeException(nameof(parameter), parameter, "Unknown bus parameter."),
    };

    public override string ToString() => Name;

    private void SetParameterUnsent(AudioBusParameter parameter, float value)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Bus `{Name}`: {parameter} is NaN; it must be a number.");
        }

        RequireEffect(parameter);
        switch (parameter)
        {
            case AudioBusParameter.GainDb:
                _params.GainDb = Math.Clamp(value, AudioMixer.SilenceDb, MaxDb);
                break;
            case AudioBusParameter.LowPassCutoff:
                _params.LowPassCutoff = Math.Clamp(value, MinLowPassCutoff, OpenLowPassCutoff);
                break;
            case AudioBusParameter.EchoDelay:
                _params.EchoDelay = Math.Clamp(value, 1f / AudioMixer.SampleRate, _echo!.MaxDelaySeconds);
                break;
            case AudioBusParameter.EchoFeedback:
                _params.EchoFeedback = Math.Clamp(value, 0f, MaxEchoFeedback);
                break;
            case AudioBusParameter.EchoWetDb:
                _params.EchoWetDb = Math.Clamp(value, AudioMixer.SilenceDb, MaxDb);
                break;
            case AudioBusParameter.ReverbWetDb:
                _params.ReverbWetDb = Math.Clamp(value, AudioMixer.SilenceDb, MaxDb);
                break;
        }
    }

    private void RequireEffect(AudioBusParameter parameter)
    {
        var (present, add) = parameter switch
        {
            AudioBusParameter.GainDb => (true, string.Empty),
            AudioBusParameter.LowPassCutoff => (_lowPass != null, nameof(AddLowPass)),
            AudioBusParameter.EchoDelay or AudioBusParameter.EchoFeedback or AudioBusParameter.EchoWetDb => (_echo != null, nameof(AddEcho)),
            AudioBusParameter.ReverbWetDb => (_reverb != null, nameof(AddReverb)),
            _ => throw new ArgumentOutOfRangeException(nameof(parameter), parameter, "Unknown bus parameter."),
        };
        if (!present)
        {
            throw new InvalidOperationException($"Bus `{Name}` has no effect for `{parameter}`; add it with {add} first.");
        }
    }

    private void ThrowIfPresent(object? effect, string what)
    {
        if (effect != null)
        {
            throw new InvalidOperationException($"Bus `{Name}` already has {what}; a bus holds one of each effect.");
        }
    }

    private void SendEffects()
    {
        Mixer.Send(new AudioCommand { Kind = AudioCommandKind.BusParams, Bus = Render, BusParams = _params });
        Mixer.Send(new AudioCommand { Kind = AudioCommandKind.BusEffects, Bus = Render, LowPass = _lowPass, Echo = _echo, Reverb = _reverb });
    }
}
