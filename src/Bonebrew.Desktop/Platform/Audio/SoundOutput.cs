using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bonebrew.Desktop.Audio;
using Bonebrew.Engine;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Audio;

/// <summary>
/// The sound device, fed by pulling: the audio library calls <see cref="Fill"/> on its own thread
/// whenever it needs samples, and the samples come from the current <see cref="ISampleSource"/>.
/// Without a device the game runs on silently after one log line.
/// </summary>
internal static unsafe class SoundOutput
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    private static readonly SampleFeed s_feed = new();
    private static AudioStream s_stream;
    private static bool s_deviceOpen;
    private static bool s_streamLoaded;

    /// <summary>True while samples are going to a real device.</summary>
    public static bool IsPlaying => s_streamLoaded;

    /// <summary>The source samples are pulled from; silence until the engine's mixer is attached.</summary>
    public static ISampleSource Source
    {
        get => s_feed.Source;
        set => s_feed.Source = value;
    }

    public static void Start()
    {
        Raylib.InitAudioDevice();
        s_deviceOpen = true;
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game runs on without sound.");
            return;
        }

        s_stream = Raylib.LoadAudioStream(SampleRate, 32, Channels);
        if (!Raylib.IsAudioStreamValid(s_stream))
        {
            Log.Warning("The sound device refused a 48 kHz stereo stream; the game runs on without sound.");
            return;
        }

        Raylib.SetAudioStreamCallback(s_stream, &Fill);
        Raylib.PlayAudioStream(s_stream);
        s_streamLoaded = true;
    }

    public static void Stop()
    {
        if (s_streamLoaded)
        {
            Raylib.StopAudioStream(s_stream);
            Raylib.UnloadAudioStream(s_stream);
            s_streamLoaded = false;
            s_feed.Source = SilentSource.Instance;
        }

        if (s_deviceOpen && Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }

        s_deviceOpen = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames) => s_feed.Fill(new Span<float>(buffer, (int)frames * Channels));
}
