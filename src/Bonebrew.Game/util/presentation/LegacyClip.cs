namespace Bonebrew.Game.Util;

/// <summary>A named animation of an object's animator, with its length in seconds and whether it loops.</summary>
public sealed record LegacyClip(string Name, float Length, bool Loop = false);
