namespace Bonebrew.Engine.Input;

/// <summary>Where a finger is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>It touched down this frame.</summary>
    Began,

    /// <summary>It is held and moved since the last frame.</summary>
    Moved,

    /// <summary>It is held and did not move since the last frame.</summary>
    Stationary,

    /// <summary>It was lifted this frame; it leaves the active list after this frame's events.</summary>
    Ended,
}
