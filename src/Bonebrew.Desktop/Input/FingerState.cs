using System.Numerics;

namespace Bonebrew.Desktop.Input;

/// <summary>Finger 0 for one frame, in screen pixels (top-left origin, y down).</summary>
/// <param name="Phase">What the finger did this frame.</param>
/// <param name="Position">Where it is (or was lifted).</param>
/// <param name="Delta">How far it moved since the last frame.</param>
/// <param name="IsTap">True on the frame a short, still press ends.</param>
/// <param name="FromKeys">True when the steering keys, not the mouse, drive the finger.</param>
internal readonly record struct FingerState(FingerPhase Phase, Vector2 Position, Vector2 Delta, bool IsTap, bool FromKeys);
