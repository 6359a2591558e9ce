namespace Bonebrew.Game.Ads;

/// <summary>The game has no perks yet: none can be granted, so no perk pack is offered.</summary>
public sealed class NoPerkGrants : IPerkGrants
{
    public bool CanGrant(string perk) => false;

    public void Grant(string perk)
    {
    }
}
