using System.Numerics;

namespace Bonebrew.Engine.Audio;

/// <summary>
/// The engine's software mixer: 48,000 Hz stereo 32-bit float output, rendered into a caller's
/// buffer by <see cref="Render"/> — from the sound device's thread, or from tests and tools for an
/// offline render. Its sample clock (<see cref="DspTime"/>) counts rendered frames, only moves
/// forward and does not care about the game's time scale.
/// <para>
/// Voices and buses are made and changed on the main thread. Each change is handed to the render
/// side through a short-locked queue and carries a sample-clock frame, so a start or an end lands
/// on its exact output frame however the two threads happen to interleave. Changes that arrive after
/// their frame was rendered take effect at the first frame still to come.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output frames per second, in hertz.</summary>
    public const int SampleRate = 48_000;

    /// <summary>Output channels (left, right), interleaved.</summary>
    public const int Channels = 2;

    /// <summary>Frames rendered between two hand-overs from the main thread; also the smoothing span of volume changes.</summary>
    public const int BlockFrames = 512;

    /// <summary>The level treated as silence, in decibels.</summary>
    public const float SilenceDb = -80f;

    private readonly AudioCommandQueue _queue = new();
    private readonly Dictionary<string, AudioBus> _buses = new(StringComparer.Ordinal);
    private readonly List<AudioBus> _busList = [];
    private readonly Dictionary<string, (AudioBus Bus, AudioBusParameter Parameter)> _parameters = new(StringComparer.Ordinal);

    // Render side: touched only inside Render.
    private readonly List<VoiceRender> _voices = new(256);
    private BusRender[] _busOrder;
    private ListenerPose _listener = ListenerPose.Default;

    private long _framesRendered;
    private int _rendering;
    private Vector3 _listenerPosition;
    private Quaternion _listenerRotation = Quaternion.Identity;

    public AudioMixer()
    {
        Master = new AudioBus(this, "Master", null);
        _buses.Add(Master.Name, Master);
        _busList.Add(Master);
        _busOrder = [Master.Render];
    }

    /// <summary>The root bus; everything ends here.</summary>
    public AudioBus Master { get; }

    /// <summary>Frames rendered so far; the sample clock in frames.</summary>
    public long DspFrame => Volatile.Read(ref _framesRendered);

    /// <summary>The sample clock in seconds: frames rendered ÷ <see cref="SampleRate"/>.</summary>
    public double DspTime => DspFrame / (double)SampleRate;

    /// <summary>Where the listener stands, in world units. Default the origin.</summary>
    public Vector3 ListenerPosition => _listenerPosition;

    /// <summary>Which way the listener faces (its +z is forward, +x is right). Default identity.</summary>
    public Quaternion ListenerRotation => _listenerRotation;

    /// <summary>The names given with <see cref="AudioBus.Expose"/>.</summary>
    public IReadOnlyCollection<string> ParameterNames => _parameters.Keys;

    /// <summary>−80 dB and below gives 0; otherwise 10^(dB / 20).</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Makes a voice routed to <see cref="Master"/>.</summary>
    public AudioVoice CreateVoice() => new(this);

    /// <summary>Makes a bus named <paramref name="name"/> under <paramref name="parent"/> (default <see cref="Master"/>).</summary>
    public AudioBus CreateBus(string name, AudioBus? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parent ??= Master;
        if (parent.Mixer != this)
        {
            throw new ArgumentException($"Bus `{name}`: parent bus `{parent.Name}` belongs to another mixer.", nameof(parent));
        }

        if (_buses.ContainsKey(name))
        {
            throw new ArgumentException($"A bus named `{name}` already exists; bus names are unique within a mixer.", nameof(name));
        }

        var bus = new AudioBus(this, name, parent);
        _buses.Add(name, bus);
        _busList.Add(bus);
        Send(new AudioCommand { Kind = AudioCommandKind.AddBus, Bus = bus.Render, BusOrder = BuildBusOrder() });
        return bus;
    }

    /// <summary>The bus of that name, or null.</summary>
    public AudioBus? FindBus(string name) => _buses.GetValueOrDefault(name);

    /// <summary>Places the listener that 3D voices are heard from.</summary>
    public void SetListener(Vector3 position, Quaternion rotation)
    {
        if (MathX.IsInvalid(position) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            throw new ArgumentException($"Listener: position {position} and rotation {rotation} must be finite.");
        }

        var length = rotation.Length();
        rotation = length > 1e-6f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        if (position == _listenerPosition && rotation == _listenerRotation)
        {
            return;
        }

        _listenerPosition = position;
        _listenerRotation = rotation;
        Send(new AudioCommand
        {
            Kind = AudioCommandKind.Listener,
            ListenerPosition = position,
            ListenerRotation = Quaternion.Conjugate(rotation),
        });
    }

    /// <summary>Sets an exposed parameter in its own unit (decibels, hertz, seconds); throws when no bus exposes it.</summary>
    public void SetParameter(string name, float value)
    {
        if (!TrySetParameter(name, value))
        {
            throw new ArgumentException($"Mixer parameter `{name}` is not exposed; exposed are: {ExposedList()}. Expose it with AudioBus.Expose.", nameof(name));
        }
    }

    /// <summary>Sets an exposed parameter; false when no bus exposes that name.</summary>
    public bool TrySetParameter(string name, float value)
    {
        if (!_parameters.TryGetValue(name, out var entry))
        {
            return false;
        }

        entry.Bus.SetParameter(entry.Parameter, value);
        return true;
    }

    /// <summary>Reads an exposed parameter (the value last set, in its own unit); false when no bus exposes that name.</summary>
    public bool TryGetParameter(string name, out float value)
    {
        if (_parameters.TryGetValue(name, out var entry))
        {
            value = entry.Bus.GetParameter(entry.Parameter);
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>
    /// Renders interleaved stereo frames (the span's length ÷ 2) and moves the sample clock on by
    /// that many. Call from one thread at a time: the sound device's, or a test's for an offline render.
    /// </summary>
    public void Render(Span<float> interleaved)
    {
        if (interleaved.Length % Channels != 0)
        {
            throw new ArgumentException($"Render: a buffer of {interleaved.Length} floats is not a whole number of stereo frames.", nameof(interleaved));
        }

        if (Interlocked.Exchange(ref _rendering, 1) == 1)
        {
            throw new InvalidOperationException("Render is already running on another thread; one thread renders a mixer at a time.");
        }

        try
        {
            var frame = _framesRendered;
            var total = interleaved.Length / Channels;
            for (var offset = 0; offset < total; offset += BlockFrames)
            {
                var frames = Math.Min(BlockFrames, total - offset);
                ApplyCommands(frame);
                RenderBlock(frame, frames, interleaved.Slice(offset * Channels, frames * Channels));
                frame += frames;
                Volatile.Write(ref _framesRendered, frame);
            }
        }
        finally
        {
            Volatile.Write(ref _rendering, 0);
        }
    }

    /// <summary>Renders <paramref name="frames"/> frames into a new buffer; for tests and tools.</summary>
    public float[] RenderOffline(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var buffer = new float[frames * Channels];
        Render(buffer);
        return buffer;
    }

    internal void Send(in AudioCommand command) => _queue.Send(command);

    internal void Expose(string name, AudioBus bus, AudioBusParameter parameter)
    {
        if (_parameters.TryGetValue(name, out var existing))
        {
            throw new ArgumentException($"Mixer parameter `{name}` is already exposed by bus `{existing.Bus.Name}` ({existing.Parameter}); parameter names are unique within a mixer.", nameof(name));
        }

        _parameters.Add(name, (bus, parameter));
    }

    /// <summary>The output frame of a sample-clock time in seconds, rounded to the nearest frame.</summary>
    internal static long FrameAt(double seconds, string what)
    {
        if (!(seconds >= 0) || double.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(what, seconds, $"`{what}` is {seconds}; it must be a finite time in seconds, 0 or more.");
        }

        return (long)Math.Round(seconds * SampleRate);
    }

    private string ExposedList()
    {
        if (_parameters.Count == 0)
        {
            return "none";
        }

        var names = new List<string>(_parameters.Keys);
        names.Sort(StringComparer.Ordinal);
        return string.Join(", ", names);
    }

    private BusRender[] BuildBusOrder()
    {
        // Children before parents, so that each bus is complete before it is added into its parent.
        var order = new List<BusRender>(_busList.Count);
        Visit(Master, order);
        return [.. order];

        void Visit(AudioBus bus, List<BusRender> into)
        {
            foreach (var child in _busList)
            {
                if (child.Parent == bus)
                {
                    Visit(child, into);
                }
            }

            into.Add(bus.Render);
        }
    }

    private void ApplyCommands(long frame)
    {
        var commands = _queue.TakeAll();
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case AudioCommandKind.AddVoice:
                    c.Voice!.ListIndex = _voices.Count;
                    _voices.Add(c.Voice);
                    break;
                case AudioCommandKind.RemoveVoice:
                    RemoveVoice(c.Voice!);
                    break;
                case AudioCommandKind.VoiceParams:
                    c.Voice!.ApplyParams(c.VoiceParams, frame);
                    break;
                case AudioCommandKind.Play:
                    c.Voice!.Play(c.Clip!, c.Frame, c.Position, c.PlayId);
                    break;
                case AudioCommandKind.Stop:
                    c.Voice!.Stop();
                    break;
                case AudioCommandKind.SetEnd:
                    if (c.Voice!.PlayId == c.PlayId)
                    {
                        c.Voice.EndFrame = c.Frame;
                    }

                    break;
                case AudioCommandKind.Seek:
                    if (c.Voice!.PlayId == c.PlayId)
                    {
                        c.Voice.Seek(c.Position, frame);
                    }

                    break;
                case AudioCommandKind.AddBus:
                    _busOrder = c.BusOrder!;
                    break;
                case AudioCommandKind.BusParams:
                    c.Bus!.Params = c.BusParams;
                    break;
                case AudioCommandKind.BusEffects:
                    c.Bus!.LowPass = c.LowPass;
                    c.Bus.Echo = c.Echo;
                    c.Bus.Reverb = c.Reverb;
                    break;
                case AudioCommandKind.Listener:
                    _listener.Position = c.ListenerPosition;
                    _listener.InverseRotation = c.ListenerRotation;
                    break;
            }
        }

        // Drop references so that removed voices and clips can be collected.
        commands.Clear();
    }

    private void RemoveVoice(VoiceRender voice)
    {
        var index = voice.ListIndex;
        if (index < 0)
        {
            return;
        }

        var last = _voices.Count - 1;
        _voices[index] = _voices[last];
        _voices[index].ListIndex = index;
        _voices.RemoveAt(last);
        voice.ListIndex = -1;
        voice.Stop();
    }

    private void RenderBlock(long frame, int frames, Span<float> output)
    {
        var order = _busOrder;
        for (var b = 0; b < order.Length; b++)
        {
            Array.Clear(order[b].Buffer, 0, frames * Channels);
        }

        var master = order[^1];
        for (var v = 0; v < _voices.Count; v++)
        {
            _voices[v].Mix(frame, frames, master, _listener);
        }

        for (var b = 0; b < order.Length; b++)
        {
            order[b].Process(frames);
        }

        master.Buffer.AsSpan(0, frames * Channels).CopyTo(output);
    }
}
