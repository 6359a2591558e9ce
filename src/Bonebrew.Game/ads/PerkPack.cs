namespace Bonebrew.Game.Ads;

/// <summary>A pack that gives a perk for a watched rewarded ad, once per level.</summary>
public sealed class PerkPack : RewardedAdPack
{
    public const string Label = "SKELETONS";

#pragma warning disable IDE1006 // The documented field name.
    public string perk = string.Empty;
#pragma warning restore IDE1006

    public override void Setup()
    {
        base.Setup();
        Init(AdsController.PerkPackPlacement, Type.PerkPack);
    }

    public override void SetupPackUI()
    {
        if (uiPack != null)
        {
            uiPack.SceneObject.SetActive(true);
            uiPack.Setup(this, Label, string.Empty);
        }
    }

    public override void Reward(bool success)
    {
        base.Reward(success);
        if (!success)
        {
            return;
        }

        // The perk may have been granted some other way while the ad ran: never grant one twice.
        if (AdsController.perks.CanGrant(perk))
        {
            AdsController.perks.Grant(perk);
        }
        else
        {
            Log.Warning($"Ads: perk `{perk}` is owned already or unknown; the perk pack gives nothing.");
        }

        Disable();
    }
}
