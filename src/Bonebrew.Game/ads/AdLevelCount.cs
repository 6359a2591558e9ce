namespace Bonebrew.Game.Ads;

/// <summary>Ads of one level: how many covered the game (of them interstitials) and how many rewards they granted.</summary>
public sealed record AdLevelCount(int Level, int AdsShown, int Interstitials, int RewardsGranted);
