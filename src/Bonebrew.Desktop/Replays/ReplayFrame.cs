using System.Numerics;

namespace Bonebrew.Desktop.Replays;

/// <summary>One recorded frame: the step it advanced the game by, the screen size, and the input the engine read.</summary>
internal sealed class ReplayFrame
{
    public double Step { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The fingers touching, in the order reported.</summary>
    public List<(int FingerId, Vector2 Position)> Contacts { get; } = [];

    /// <summary>The keys held, by the engine's key number.</summary>
    public List<int> HeldKeys { get; } = [];

    /// <summary>The keys that went down during the frame, by the engine's key number.</summary>
    public List<int> PressedKeys { get; } = [];
}
