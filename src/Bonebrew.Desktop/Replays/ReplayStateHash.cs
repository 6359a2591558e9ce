namespace Bonebrew.Desktop.Replays;

/// <summary>The simulation's digest after a whole second of a level: the level's place in the run, the second, the frame (counted in the recording) and the digest.</summary>
internal readonly record struct ReplayStateHash(int Level, int Second, long Frame, ulong Hash)
{
    public string HashText => Hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
