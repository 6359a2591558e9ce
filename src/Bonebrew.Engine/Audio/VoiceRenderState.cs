/*
 * Says whether a voice is idle, scheduled or playing, in one byte.
 */
namespace Bonebrew.Engine.Audio;

internal enum VoiceRenderState : byte
{
    Idle,
    Scheduled,
    Playing,
}
