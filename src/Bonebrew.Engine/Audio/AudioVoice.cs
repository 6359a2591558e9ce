using System.Numerics;

namespace Bonebrew.Engine.Audio;

/// <summary>
/// One playing sound: a clip, where and when it plays, how loud, how fast, and where in 3D.
/// Made with <see cref="AudioMixer.CreateVoice"/> and used from the main thread only; every change
/// reaches the mixer at its next block. Defaults: volume 1, pitch 1, 2D (spatial blend 0), linear
/// fall-off from 1 to 500 units, output to the mixer's master bus.
/// </summary>
public sealed class AudioVoice : IDisposable
{
    /// <summary>Lowest playback rate; lower pitches are raised to it.</summary>
    public const float MinPitch = 0.01f;

    /// <summary>Highest playback rate; higher pitches are lowered to it.</summary>
    public const float MaxPitch = 8f;

    private readonly VoiceRender _render = new();
    private VoiceParams _params = VoiceParams.Default;
    private AudioBus? _output;
    private int _playId;
    private bool _started;
    private double _startPosition;
    private double _playStartPosition;
    private long _scheduledStartFrame;
    private bool _disposed;

    internal AudioVoice(AudioMixer mixer)
    {
        Mixer = mixer;
        Mixer.Send(new AudioCommand { Kind = AudioCommandKind.AddVoice, Voice = _render });
    }

    public AudioMixer Mixer { get; }

    /// <summary>What the next play plays; changing it does not affect a playback already under way.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume in [0, 1]; default 1. Changes glide over one mixer block.</summary>
    public float Volume
    {
        get => _params.Volume;
        set => SetParam(ref _params.Volume, Math.Clamp(Finite(value, nameof(Volume)), 0f, 1f));
    }

    /// <summary>Playback rate (1 = as recorded, 2 = an octave up), clamped to [<see cref="MinPitch"/>, <see cref="MaxPitch"/>]; default 1.</summary>
    public float Pitch
    {
        get => _params.Pitch;
        set => SetParam(ref _params.Pitch, Math.Clamp(Finite(value, nameof(Pitch)), MinPitch, MaxPitch));
    }

    /// <summary>Stereo balance in [-1 (left), 1 (right)]; default 0.</summary>
    public float StereoPan
    {
        get => _params.StereoPan;
        set => SetParam(ref _params.StereoPan, Math.Clamp(Finite(value, nameof(StereoPan)), -1f, 1f));
    }

    /// <summary>0 = plain 2D, 1 = fully placed in 3D at <see cref="Position"/>; default 0.</summary>
    public float SpatialBlend
    {
        get => _params.SpatialBlend;
        set => SetParam(ref _params.SpatialBlend, Math.Clamp(Finite(value, nameof(SpatialBlend)), 0f, 1f));
    }

    /// <summary>Distance within which a 3D voice is at full volume, in world units, above 0; default 1.</summary>
    public float MinDistance
    {
        get => _params.MinDistance;
        set => SetParam(ref _params.MinDistance, MathF.Max(Positive(value, nameof(MinDistance)), 1e-4f));
    }

    /// <summary>Distance at which fall-off ends, in world units; default 500. Linear fall-off is silent from here on.</summary>
    public float MaxDistance
    {
        get => _params.MaxDistance;
        set => SetParam(ref _params.MaxDistance, MathF.Max(Positive(value, nameof(MaxDistance)), 1e-4f));
    }

    /// <summary>How volume falls with distance between <see cref="MinDistance"/> and <see cref="MaxDistance"/>; default linear.</summary>
    public AudioRolloff Rolloff
    {
        get => _params.Rolloff;
        set
        {
            // PERF: a plain range check; Enum.IsDefined rebuilds the enum's cached names after a collection.
            if (value is not (AudioRolloff.Linear or AudioRolloff.Logarithmic))
            {
                throw new ArgumentOutOfRangeException(nameof(Rolloff), value, "Rolloff must be Linear or Logarithmic.");
            }

            _params.Rolloff = value;
            SendParams();
        }
    }

    /// <summary>Where the voice sounds from in world space (engine axes); used when <see cref="SpatialBlend"/> is above 0.</summary>
    public Vector3 Position
    {
        get => _params.Position;
        set
        {
            if (MathX.IsInvalid(value))
            {
                throw new ArgumentException($"Voice position {value} must be finite.", nameof(Position));
            }

            if (value != _params.Position)
            {
                _params.Position = value;
                SendParams();
            }
        }
    }

    /// <summary>Whether the clip starts over at its end; default false. Takes effect at the next block.</summary>
    public bool Loop
    {
        get => _params.Loop;
        set
        {
            _params.Loop = value;
            SendParams();
        }
    }

    /// <summary>Plays on, silently; default false.</summary>
    public bool Mute
    {
        get => _params.Mute;
        set
        {
            _params.Mute = value;
            SendParams();
        }
    }

    /// <summary>The bus the voice feeds; null means the master bus.</summary>
    public AudioBus? Output
    {
        get => _output;
        set
        {
            if (value != null && value.Mixer != Mixer)
            {
                throw new ArgumentException($"Bus `{value.Name}` belongs to another mixer.", nameof(Output));
            }

            _output = value;
            _params.Output = value?.Render;
            SendParams();
        }
    }

    /// <summary>True from the moment a start is asked for (also a scheduled one still to come) until the voice stops or ends.</summary>
    public bool IsPlaying => _started && Volatile.Read(ref _render.EndedPlayId) != _playId;

    /// <summary>
    /// The playback position in clip frames: of the playback under way (as of the last rendered block),
    /// or, when stopped, where the next play begins. Setting it while playing seeks; otherwise it sets
    /// the next play's start.
    /// </summary>
    public int TimeSamples
    {
        get
        {
            if (_started && Volatile.Read(ref _render.ReportedPlayId) == _playId)
            {
                return (int)Volatile.Read(ref _render.ReportedPosition);
            }

            return (int)(_started ? _playStartPosition : _startPosition);
        }

        set
        {
            if (value < 0 || (Clip != null && value > Clip.Frames))
            {
                throw new ArgumentOutOfRangeException(nameof(TimeSamples), value, $"Voice: position must be within the clip's {Clip?.Frames ?? 0} frames.");
            }

            if (IsPlaying)
            {
                Mixer.Send(new AudioCommand { Kind = AudioCommandKind.Seek, Voice = _render, PlayId = _playId, Position = value, Frame = Mixer.DspFrame });
            }
            else
            {
                _startPosition = value;
            }
        }
    }

    /// <summary>The playback position in seconds of the clip (see <see cref="TimeSamples"/>).</summary>
    public double Time => Clip == null ? 0 : TimeSamples / (double)Clip.SampleRate;

    /// <summary>The sample-clock time the current playback starts or started at, in seconds.</summary>
    public double ScheduledStartTime => _scheduledStartFrame / (double)AudioMixer.SampleRate;

    /// <summary>Starts the clip now (at the next output frame), from <see cref="TimeSamples"/>.</summary>
    public void Play() => PlayAt(Mixer.DspFrame);

    /// <summary>Starts the clip <paramref name="delaySeconds"/> of sample-clock time from now.</summary>
    public void PlayDelayed(double delaySeconds) =>
        PlayAt(Mixer.DspFrame + AudioMixer.FrameAt(delaySeconds, nameof(delaySeconds)));

    /// <summary>
    /// Starts the clip on the output frame of sample-clock time <paramref name="dspTime"/> (seconds,
    /// see <see cref="AudioMixer.DspTime"/>), also in the middle of a block. A time already rendered
    /// starts at the next output frame.
    /// </summary>
    public void PlayScheduled(double dspTime) => PlayAt(AudioMixer.FrameAt(dspTime, nameof(dspTime)));

    /// <summary>
    /// Ends the current or scheduled playback on the output frame of <paramref name="dspTime"/>;
    /// may be set again while it plays. A start replaces it with "no end".
    /// </summary>
    public void SetScheduledEndTime(double dspTime)
    {
        var frame = double.IsPositiveInfinity(dspTime) ? long.MaxValue : AudioMixer.FrameAt(dspTime, nameof(dspTime));
        if (_started)
        {
            Mixer.Send(new AudioCommand { Kind = AudioCommandKind.SetEnd, Voice = _render, PlayId = _playId, Frame = frame });
        }
    }

    /// <summary>Stops at once; the next play starts from the beginning unless <see cref="TimeSamples"/> is set.</summary>
    public void Stop()
    {
        if (!_started)
        {
            return;
        }

        _started = false;
        _startPosition = 0;
        Mixer.Send(new AudioCommand { Kind = AudioCommandKind.Stop, Voice = _render, Frame = Mixer.DspFrame });
    }

    /// <summary>Stops the voice and takes it out of the mixer for good.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _started = false;
        Mixer.Send(new AudioCommand { Kind = AudioCommandKind.RemoveVoice, Voice = _render });
    }

    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"Voice `{name}` is {value}; it must be a finite number.");

    private static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"Voice `{name}` is {value}; it must be a finite distance above 0.");

    private void PlayAt(long frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Clip == null)
        {
            Log.Warning("Voice: play was asked without a clip; set `Clip` first. Nothing plays.");
            return;
        }

        var position = Math.Min(_startPosition, Clip.Frames);
        _playId++;
        _started = true;
        _startPosition = 0;
        _playStartPosition = position;
        _scheduledStartFrame = frame;
        Mixer.Send(new AudioCommand
        {
            Kind = AudioCommandKind.Play,
            Voice = _render,
            Clip = Clip,
            Frame = frame,
            Position = position,
            PlayId = _playId,
        });
    }

    private void SetParam(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            SendParams();
        }
    }

    private void SendParams()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Mixer.Send(new AudioCommand { Kind = AudioCommandKind.VoiceParams, Voice = _render, VoiceParams = _params });
    }
}
