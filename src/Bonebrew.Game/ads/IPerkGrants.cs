namespace Bonebrew.Game.Ads;

/// <summary>Where a perk pack's perk comes from: whether the player can still be given a perk, and the giving.</summary>
public interface IPerkGrants
{
    /// <summary>True when <paramref name="perk"/> exists and the player does not own it yet.</summary>
    bool CanGrant(string perk);

    void Grant(string perk);
}
