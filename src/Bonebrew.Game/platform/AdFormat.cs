namespace Bonebrew.Game.Platform;

/// <summary>The three kinds of advertisement the mediation SDK runs.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
