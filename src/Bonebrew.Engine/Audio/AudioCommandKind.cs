/*
 * Tells the mixer which AudioCommand fields to apply.
 */
namespace Bonebrew.Engine.Audio;

internal enum AudioCommandKind : byte
{
    AddVoice,
    RemoveVoice,
    VoiceParams,
    Play,
    Stop,
    /// <summary>
    /// Ignored unless PlayId matches the voice's.
    /// </summary>
    SetEnd,
    Seek,
    AddBus,
    BusParams,
    BusEffects,
    Listener,
}
