namespace TesselAudio.MusicSystem;

/// <summary>A piece of music as read from the content: its states (name, id), its section links and its tracks.</summary>
public sealed record MusicPieceData(string Name, IReadOnlyList<(string Name, string Id)> States, IReadOnlyDictionary<string, string> Links, IReadOnlyList<MusicTrackData> Tracks);
