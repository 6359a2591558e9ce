namespace Bonebrew.Engine.Audio;

/// <summary>How a 3D voice's volume falls off between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear = 0,

    /// <summary>Minimum distance ÷ distance (inverse distance), held at its value beyond the maximum distance.</summary>
    Logarithmic = 1,
}
