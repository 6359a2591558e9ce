using System.Numerics;

namespace Bonebrew.Engine.Input;

/// <summary>
/// One finger on the screen (the desktop's mouse is finger 0). Positions are screen pixels, origin
/// top-left, y down. The input system reuses these objects: keep the values you need, not the
/// object, past the frame of its <see cref="InputSystem.FingerUp"/>.
/// </summary>
public sealed class Touch
{
    /// <summary>The source's id for this finger, stable while it is down.</summary>
    public int FingerId { get; internal set; }

    /// <summary>Current position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in screen pixels (zero on the frame it touched down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where it touched down, in screen pixels.</summary>
    public Vector2 StartPosition { get; internal set; }

    public TouchPhase Phase { get; internal set; }

    /// <summary>Whether the touch-down point lay over a raycast target of the interface.</summary>
    public bool StartedOverInterface { get; internal set; }

    /// <summary>Seconds of unscaled time since it touched down.</summary>
    public float TimeHeld { get; internal set; }

    /// <summary>True while the finger touches the screen; false on the frame it was lifted.</summary>
    public bool IsActive => Phase != TouchPhase.Ended;

    /// <summary>Whether it ever went further than the tap distance from its start.</summary>
    public bool MovedBeyondTap { get; internal set; }

    /// <summary>Distance from the start position in screen pixels.</summary>
    public Vector2 TotalDelta => Position - StartPosition;

    public override string ToString() => $"finger {FingerId} {Phase} at {Position}";
}
