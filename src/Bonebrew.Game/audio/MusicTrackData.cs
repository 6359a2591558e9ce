using Bonebrew.Engine.Audio;
using TesselAudio.Wave;

namespace TesselAudio.MusicSystem;

/// <summary>One track of a piece as read from the content: its clip, the wave metadata with the cue points, and the ids of the states it is heard in.</summary>
public sealed record MusicTrackData(string Name, AudioClip Clip, Metadata Metadata, IReadOnlyList<string> StateIds);
