namespace Bonebrew.Game.Quality;

/// <summary>Marks an object shown at one quality level only: the low level when <see cref="enableOnLowQuality"/> is true, the others when false.</summary>
public sealed class ToggleOnLowQuality : Component
{
    public bool enableOnLowQuality;
}
