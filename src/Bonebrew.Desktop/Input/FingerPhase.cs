namespace Bonebrew.Desktop.Input;

/// <summary>What finger 0 did this frame.</summary>
internal enum FingerPhase
{
    /// <summary>Not touching.</summary>
    None,

    /// <summary>Went down this frame.</summary>
    Began,

    /// <summary>Held and moved since the last frame.</summary>
    Moved,

    /// <summary>Held without moving.</summary>
    Stationary,

    /// <summary>Lifted this frame.</summary>
    Ended,
}
