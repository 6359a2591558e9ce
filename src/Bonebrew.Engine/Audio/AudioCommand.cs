using System.Numerics;

namespace Bonebrew.Engine.Audio;

/// <summary>
/// One change handed from the main thread to the mixer's thread. Commands are applied in the order
/// they were sent, at the start of the next rendered block; what must land on an exact output frame
/// (a start, an end) carries that frame and the voice honours it inside the block.
/// </summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;

    /// <summary>The sample-clock frame the command is meant for.</summary>
    public long Frame;

    public VoiceRender? Voice;
    public BusRender? Bus;
    public AudioClip? Clip;
    public int PlayId;

    /// <summary>Start or seek position in clip frames.</summary>
    public double Position;

    public VoiceParams VoiceParams;
    public BusParams BusParams;
    public BusRender[]? BusOrder;
    public Vector3 ListenerPosition;
    public Quaternion ListenerRotation;
    public LowPassFilter? LowPass;
    public EchoEffect? Echo;
    public ReverbEffect? Reverb;
}
