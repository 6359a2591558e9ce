using System.Numerics;

namespace Bonebrew.Engine.Audio;

/// <summary>The continuous settings of a voice, copied whole to the mixer's thread on every change.</summary>
internal struct VoiceParams
{
    public float Volume;
    public float Pitch;
    public float StereoPan;
    public float SpatialBlend;
    public float MinDistance;
    public float MaxDistance;
    public AudioRolloff Rolloff;
    public Vector3 Position;
    public bool Loop;
    public bool Mute;
    public BusRender? Output;

    public static VoiceParams Default => new()
    {
        Volume = 1f,
        Pitch = 1f,
        MinDistance = 1f,
        MaxDistance = 500f,
        Rolloff = AudioRolloff.Linear,
    };
}
