/*
 * Shows a countdown notice driven by AdsController's events and hides it again when they stop.
 * Each progress event refreshes the fill, the text and a short timer; Update runs that timer down
 * and shrinks the notice away once no event renews it. When the reward setting is on, the end
 * event swaps the countdown for a thank-you text that stays longer. Build must wire the object
 * fields first, and the subscriptions follow OnEnable and OnDisable.
 */
using System.Globalization;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.UI;
using VantorSpace;

namespace Bonebrew.Game.Ads;

/// <summary>The "AD IN n" notice that counts down before a gameplay interstitial, with a fill that grows as the ad nears.</summary>
public sealed class UIAdDisclaimer : Component
{
    public const string Prefix = "AD IN ";

#pragma warning disable IDE1006 // The documented field names.
    public SceneObject? referenceObj;
    public Text? timerText;
    public Text? rewardText;
    public Image? slicedFill;
    public SceneObject? rewardObj;
    public SceneObject? adObj;
    public SceneObject? rewardIcon;
    /// <summary>
    /// Seconds until the notice hides, renewed by each event; at zero or below nothing is pending.
    /// </summary>
    public float _deactivateTimer;
    /// <summary>
    /// Set by an event so that the next Update skips its countdown once.
    /// </summary>
    public bool _dirty;
    public int _reward;
#pragma warning restore IDE1006

    /// <summary>
    /// The delegates are kept so that OnDisable removes the same ones OnEnable added.
    /// </summary>
    private Action<float>? _onProgress;
    private Action? _onEnded;
    /// <summary>
    /// Remembers whether the end event was really subscribed, since the setting may read
    /// differently by the time of OnDisable.
    /// </summary>
    private bool _subscribedEnded;
    private LevelState? _state;

    /// <summary>Whether the notice shows.</summary>
    public bool Shown => referenceObj is { ActiveSelf: true };

    /// <summary>Builds the notice at the top centre of <paramref name="parent"/>, hidden.</summary>
    public static UIAdDisclaimer Build(Transform parent)
    {
        var root = SceneObject.Create<RectTransform>("AdDisclaimer", parent);
        root.Stretch();
        var disclaimer = root.SceneObject.AddComponent<UIAdDisclaimer>();
        var notice = SceneObject.Create<RectTransform>("Notice", root.Transform);
        UIWidgets.Place(notice, 0.5f, 0.2f, 300f, 70f);
        var back = notice.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.06f, 0.05f, 0.85f);
        back.RaycastTarget = false;
        var fill = UIWidgets.Fill(notice.Transform, "Fill", new Color(0.42f, 0.62f, 0.25f, 0.7f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        disclaimer.slicedFill = fill;
        var ad = UIWidgets.Stretched(notice.Transform, "Ad");
        disclaimer.adObj = ad.SceneObject;
        disclaimer.timerText = UIWidgets.Label(ad.Transform, "Timer", Prefix, 34f);
        disclaimer.timerText.RectTransform.Stretch();
        var reward = UIWidgets.Stretched(notice.Transform, "Reward");
        disclaimer.rewardObj = reward.SceneObject;
        disclaimer.rewardText = UIWidgets.Label(reward.Transform, "RewardText", "THANK YOU!", 30f);
        disclaimer.rewardText.RectTransform.Stretch();
        reward.SceneObject.SetActive(false);
        var icon = UIWidgets.Label(notice.Transform, "RewardIcon", "+", 30f);
        UIWidgets.Place(icon.RectTransform, 0.92f, 0.5f, 40f, 40f);
        disclaimer.rewardIcon = icon.SceneObject;
        icon.SceneObject.SetActive(false);
        // Only this child is switched on and off. The component sits on the root above it, so
        // hiding the notice does not stop its Update or its subscriptions.
        disclaimer.referenceObj = notice.SceneObject;
        notice.SceneObject.SetActive(false);
        return disclaimer;
    }

    /// <summary>The level this notice shows over; the current level when it was created.</summary>
    public LevelState State
    {
        // Falls back to the current level on first use and then stays with it, unless a caller
        // assigns another.
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    public bool RewardEnabled() => State.Tuning.ad_interstitial_reward_enabled == 1;

    protected override void Awake() => _state ??= LevelState.Current;

    protected override void OnEnable()
    {
        AdsController.OnInterstitialProgress += _onProgress ??= OnInterstitialProgress;
        _subscribedEnded = RewardEnabled();
        if (_subscribedEnded)
        {
            AdsController.OnInterstitialEnded += _onEnded ??= OnInterstitialEnded;
        }
    }

    protected override void OnDisable()
    {
        if (_onProgress != null)
        {
            AdsController.OnInterstitialProgress -= _onProgress;
        }

        if (_subscribedEnded && _onEnded != null)
        {
            AdsController.OnInterstitialEnded -= _onEnded;
        }

        _subscribedEnded = false;
    }

    public void Show(float progress)
    {
        // A notice that is already up is left alone; otherwise the repeated progress events would
        // restart the pop-in each time.
        if (referenceObj == null || referenceObj.ActiveSelf)
        {
            return;
        }

        referenceObj.SetActive(true);
        var target = referenceObj.Transform;
        target.LocalScale = new Vector3(0.01f);
        Tweens.To(() => target.LocalScale, value => target.LocalScale = value, Vector3.One, 0.2f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(target);
    }

    /// <summary>
    /// Here timeLeft is a fraction that falls from 1 to 0, not seconds. With a delay of 5 and
    /// timeLeft 0.5 the fill is 0.5 and the text rounds 2.5 up to "AD IN 3", so 0 appears only when
    /// no time is left.
    /// </summary>
    public void OnInterstitialProgress(float timeLeft)
    {
        if (slicedFill != null)
        {
            slicedFill.FillAmount = Math.Clamp(1f - timeLeft, 0f, 1f);
        }

        // Just long enough to bridge the gap between progress events; when they stop, the notice
        // goes away by itself.
        _deactivateTimer = 0.1f;
        Show(timeLeft);
        if (timerText != null)
        {
            var seconds = (int)MathF.Ceiling(State.Tuning.ad_interstitial_delay * timeLeft);
            timerText.Value = Prefix + seconds.ToString(CultureInfo.InvariantCulture);
        }

        // Brings the countdown back in case the thank-you text of an earlier ad is still up.
        ToggleReward(false);
        rewardIcon?.SetActive(RewardEnabled());
        _dirty = true;
    }

    public void OnInterstitialEnded()
    {
        // Asked again because the setting may have changed since OnEnable subscribed.
        if (!RewardEnabled())
        {
            return;
        }

        if (slicedFill != null)
        {
            slicedFill.FillAmount = 1f;
        }

        // Pops the notice in only if it has already gone; the 2 seconds below then replace the
        // short progress timer.
        Show(1f);
        _deactivateTimer = 2f;
        ToggleReward(true);
        _dirty = true;
    }

    /// <summary>
    /// The two halves exclude each other: the thank-you text or the countdown, never both.
    /// </summary>
    public void ToggleReward(bool on)
    {
        rewardObj?.SetActive(on);
        adObj?.SetActive(!on);
    }

    public void RewardInterstitial()
    {
    }

    protected override void Update()
    {
        // The frame after an event does not count down, so a single long frame cannot use up a
        // timer that was only just set.
        if (_dirty)
        {
            _dirty = false;
            return;
        }

        if (_deactivateTimer > 0f)
        {
            // Unscaled time, so slowing or pausing the game clock does not hold the notice on
            // screen.
            _deactivateTimer -= Time.UnscaledDeltaTime;
            // True only in the frame where the timer crosses zero, as the outer test fails
            // afterwards; the hide therefore starts once per countdown. The object is switched off
            // after the shrink, so Shown stays true for those 0.15 seconds.
            if (_deactivateTimer <= 0f && referenceObj is { ActiveSelf: true } shown)
            {
                var target = shown.Transform;
                Tweens.To(() => target.LocalScale, value => target.LocalScale = value, new Vector3(0.01f), 0.15f).SetEase(Ease.InBack).SetUpdate(true).SetTarget(target)
                    .OnComplete(() => shown.SetActive(false));
            }
        }
    }
}
