namespace Bonebrew.Game.Ads;

/// <summary>Something that gives its reward for a watched rewarded ad: the base of the map's ad packs.</summary>
public class RewardedAd : Component
{
#pragma warning disable CA1720 // The documented names.
    public enum Type
    {
        Unset = 0,
        ResourcePack = 1,
        PerkPack = 2,
    }
#pragma warning restore CA1720

#pragma warning disable IDE1006 // The documented field names.
    public string id = string.Empty;
    public Type type;
    public bool waitingForResponse;
#pragma warning restore IDE1006

    // Each request gets a number: an answer for an older request, or one that arrives after the
    // pack is gone, is dropped instead of rewarding (or unblocking) the wrong thing.
    private int _request;

    public Type AdType => type;

    public void Init(string rewardedId, Type rewardedType)
    {
        id = rewardedId;
        type = rewardedType;
    }

    public bool IsAdAvailable() => Publisher.RewardedAvailable(id);

    public virtual void PlayAd()
    {
        if (!IsAdAvailable() || waitingForResponse)
        {
            return;
        }

        waitingForResponse = true;
        var request = ++_request;
        AdsController.ShowRewarded(id, success => OnAnswer(request, success));
    }

    private void OnAnswer(int request, bool success)
    {
        if (IsDestroyed || request != _request || !waitingForResponse)
        {
            Log.Info($"Ads: a rewarded answer for `{SceneObject.Name}` came for a request that is no longer open; ignored.");
            return;
        }

        Reward(success);
    }

    public virtual void Reward(bool success)
    {
        waitingForResponse = false;
        AdsController.RaiseRewardedFinished(this, success);
    }

    protected override void OnDestroy() => _request++;
}
