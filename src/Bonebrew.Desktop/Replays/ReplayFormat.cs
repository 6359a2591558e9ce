namespace Bonebrew.Desktop.Replays;

/// <summary>
/// The replay file's layout. A header (magic, format, game version, content hash, seed and
/// settings, the saves), then records, each led by a tag byte: a frame (<see cref="FrameTag"/>
/// with flag bits saying what changed since the frame before: the step, the fingers, the held
/// keys, the pressed keys, the screen size), a level start, a state hash, a check every
/// <see cref="CheckInterval"/> frames (a running FNV-1a of every byte before it) and the end
/// (the run's frame count and the final check). Numbers are LEB128 varints, signed ones
/// zigzagged; what does not change costs nothing, so an idle frame is one byte.
/// </summary>
internal static class ReplayFormat
{
    public const string Magic = "BBREPLAY";
    public const ushort Version = 1;

    public const byte LevelStartTag = 0x01;
    public const byte HashTag = 0x02;
    public const byte EndTag = 0x03;
    public const byte CheckTag = 0x04;

    /// <summary>Frames carry this bit in their tag; the low bits are <see cref="FrameFlags"/>.</summary>
    public const byte FrameTag = 0x80;

    public const int CheckInterval = 256;

    /// <summary>Steps that are a whole number of microseconds are stored as a difference of microseconds.</summary>
    public const double MicrosecondsPerSecond = 1_000_000.0;

    public const uint FnvOffset = 2166136261;
    public const uint FnvPrime = 16777619;

    [Flags]
    public enum FrameFlags : byte
    {
        None = 0,
        StepMicros = 0x01,
        StepRaw = 0x02,
        Contacts = 0x04,
        HeldKeys = 0x08,
        PressedKeys = 0x10,
        Screen = 0x20,
    }

    /// <summary>The step as whole microseconds when it is exactly that, else null.</summary>
    public static long? Micros(double step)
    {
        var micros = Math.Round(step * MicrosecondsPerSecond);
        return micros is >= 0 and < long.MaxValue && micros / MicrosecondsPerSecond == step ? (long)micros : null;
    }

    /// <summary>Rounds a real frame time to whole microseconds, so that the window's frames store in a byte or two.</summary>
    public static double RoundToMicros(double seconds) => Math.Round(seconds * MicrosecondsPerSecond) / MicrosecondsPerSecond;
}
