using System.Globalization;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// One unit of the shop. It shows the player's recruiter's line for its unit (price, cooldown fill,
/// queue counter, limit and gold overlays) and sends the player's intent (buy, cancel) to the
/// recruiter, which owns the purchase: the payment, the queue, the cooldown and the refund.
/// </summary>
public sealed class UIUnitShopButton : Component
{
    /// <summary>Seconds the counter and cancel button take to grow in or shrink away.</summary>
    public const float CounterScaleDuration = 0.15f;

    /// <summary>Seconds the red price flash takes to fade back to white.</summary>
    public const float PriceFlashDuration = 0.3f;

    private static readonly string[] s_counts = MakeCounts(100);

    public Text? price;
    public Text? countLabel;
    public Image? icon;
    public Text? iconLetter;
    public Image? cooldownFill;
    public SceneObject? countHolder;
    public SceneObject? priceHolder;
    public SceneObject? newBadge;
    public Button? button;
    public Button? cancelButton;
    public SceneObject? maxLabel;
    public SceneObject? maxOverlay;
    public SceneObject? notEnoughOverlay;
    public SceneObject? uiSummonBackVfx;
    public SceneObject? uiSummonFrontVfx;
    public RectTransform? bumpHolder;
    public Text? keyHint;

    private UIUnitShop? _owner;
    private Recruiter? _recruiter;
    private string _uid = string.Empty;
    private UnitData? _data;
    private bool _counterShown;
    private Vector2 _bumpScale = Vector2.One;
    private Action? _restoreBumpScale;
    private Action? _hideCounter;
    private Action? _onClick;
    private Action? _onCancel;
    private Action<string, RecruitChange>? _onRecruitChanged;

    /// <summary>Units bought and waiting for the cooldown.</summary>
    public int QueueCount => _recruiter?.QueueCount(_uid) ?? 0;

    /// <summary>Seconds of cooldown left.</summary>
    public float CooldownTimer => _recruiter?.CooldownTimer(_uid) ?? 0f;

    public bool OnCooldown => _recruiter?.OnCooldown(_uid) ?? false;

    public UnitData? Data => _data;

    public UIUnitShop? Owner => _owner;

    /// <summary>The unit's current price in gold.</summary>
    public int Price => _data?.GetRecruitCost() ?? 0;

    public string GetUnitId() => _uid;

    /// <summary>Binds the button to <paramref name="unitId"/> of the owner's unit database, and shows its price, icon and state.</summary>
    public void Setup(string unitId, UIUnitShop owner, int keyNumber = 0)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _uid = unitId;
        _owner = owner;
        _data = owner.GetUnitData(unitId);
        if (_recruiter != owner.Recruiter)
        {
            _onRecruitChanged ??= OnRecruitChanged;
            if (_recruiter != null)
            {
                _recruiter.Changed -= _onRecruitChanged;
            }

            _recruiter = owner.Recruiter;
            if (_recruiter != null && SceneObject.ActiveInHierarchy)
            {
                _recruiter.Changed += _onRecruitChanged;
            }
        }
        if (newBadge != null)
        {
            newBadge.SetActive(SaveController.General.level == owner.GetUnlockIndex(unitId) + 1);
        }

        UpdatePrice();
        if (icon != null)
        {
            icon.Color = UnitIconStyle.ColorFor(unitId);
        }

        if (iconLetter != null)
        {
            iconLetter.Value = UnitIconStyle.InitialOf(_data.name);
        }

        if (keyHint != null)
        {
            keyHint.Value = keyNumber is >= 1 and <= 9 ? s_counts[keyNumber] : string.Empty;
        }

        if (cooldownFill != null)
        {
            cooldownFill.FillAmount = 0f;
        }

        if (button != null)
        {
            button.Click += _onClick ??= OnClick;
        }

        if (cancelButton != null)
        {
            cancelButton.Click += _onCancel ??= OnCancel;
        }

        CheckEnoughGoldOverlay(LootElement.Type.Gold);
        RefreshCounterState();
    }

    /// <summary>Rewrites the price label from the current recruit cost.</summary>
    public void UpdatePrice()
    {
        if (price != null)
        {
            price.Value = PriceText(Price);
        }
    }

    /// <summary>The interface sound of a purchase.</summary>
    public const string BuySound = "buyUnit";

    /// <summary>The interface sound of a refused purchase (not enough gold, or the limit).</summary>
    public const string RefuseSound = "followerNope";

    /// <summary>Buys when the gold and the limit allow; otherwise says which of the two refused.</summary>
    public void OnClick()
    {
        if (_owner == null)
        {
            return;
        }

        if (HasEnoughGold() && CanSummon())
        {
            if (Buy())
            {
                The.UIManager?.PlaySound(BuySound);
            }
        }
        else if (HasEnoughGold())
        {
            _owner.ShowLimitReached();
            The.UIManager?.PlaySound(RefuseSound);
        }
        else
        {
            _owner.ShowNotEnoughGold();
            The.UIManager?.PlaySound(RefuseSound);
            if (price != null)
            {
                Tweens.Kill(price);
                price.Color = new Color(1f, 0f, 0f, 1f);
                Tweens.To(price, UIAccess.GetColor, UIAccess.SetColor, Color.White, PriceFlashDuration);
            }
        }
    }

    /// <summary>Cancels the newest queued unit and gives back its current price; nothing without a queue.</summary>
    public void OnCancel()
    {
        if (_recruiter != null && _recruiter.Cancel(_uid))
        {
            _owner?.RefreshMaxStates();
        }
    }

    /// <summary>Pays the price, then summons at once, or queues while the cooldown runs. False when the gold does not cover the price.</summary>
    public bool Buy()
    {
        if (_recruiter == null || _recruiter.Pay(_uid) == Recruiter.Outcome.NotEnoughGold)
        {
            return false;
        }

        newBadge?.SetActive(false);
        _owner?.RefreshMaxStates();
        return true;
    }

    public bool HasEnoughGold() => _recruiter?.HasEnoughGold(_uid) ?? false;

    /// <summary>Whether the level's limit lets the player have another of this unit.</summary>
    public bool CanSummon() => _recruiter?.CanSummon(_uid) ?? false;

    public bool CanBuy() => HasEnoughGold() && CanSummon();

    /// <summary>The limit state, then the queue counter.</summary>
    public void RefreshAll()
    {
        RefreshMaxState();
        RefreshCounterState();
    }

    /// <summary>At the limit: "MAX" instead of the price, and the dark overlay unless a cooldown runs.</summary>
    public void RefreshMaxState()
    {
        var can = CanSummon();
        maxLabel?.SetActive(!can);
        priceHolder?.SetActive(can);
        maxOverlay?.SetActive(!can && !OnCooldown);
    }

    /// <summary>Shows the queue number; the counter and cancel button grow in when a queue starts and shrink away when it empties.</summary>
    public void RefreshCounterState()
    {
        if (countLabel != null)
        {
            countLabel.Value = CountText(QueueCount);
        }

        if (cancelButton != null)
        {
            cancelButton.Interactable = QueueCount > 0;
        }

        var show = QueueCount > 0;
        if (show == _counterShown)
        {
            return;
        }

        _counterShown = show;
        ScaleCounterPart(countHolder, show);
        ScaleCounterPart(cancelButton?.SceneObject, show);
    }

    /// <summary>
    /// On a change of gold: the "not enough gold" overlay shows while gold is short and the limit
    /// allows the unit; a button (not the last) whose overlay goes away bumps once.
    /// </summary>
    public void CheckEnoughGoldOverlay(LootElement.Type type)
    {
        if (type != LootElement.Type.Gold || notEnoughOverlay == null)
        {
            return;
        }

        var wanted = !HasEnoughGold() && CanSummon();
        if (!wanted && notEnoughOverlay.ActiveSelf && _owner != null && !_owner.IsLast(this))
        {
            Bump(0f);
        }

        notEnoughOverlay.SetActive(wanted);
    }

    /// <summary>Grows the bump holder to 1.1 and back after <paramref name="delay"/> seconds; not while the button shows "MAX".</summary>
    public void Bump(float delay)
    {
        if (bumpHolder == null || maxLabel is { ActiveSelf: true })
        {
            return;
        }

        // Killing a running bump restores the scale it started from, so bumps never creep upwards.
        Tweens.Kill(bumpHolder);
        _bumpScale = bumpHolder.Scale;
        _restoreBumpScale ??= RestoreBumpScale;
        Tweens.To(bumpHolder, UIAccess.GetScale, UIAccess.SetScale, _bumpScale * 1.1f, 0.15f)
            .SetDelay(delay)
            .SetEase(Ease.InOutSine)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(_restoreBumpScale)
            .OnKill(_restoreBumpScale);
    }

    /// <summary>Shows the recruiter's cooldown as the fill, from 1 to 0 (the total recomputed each frame, so a change of the multiplier shows at once).</summary>
    public void Tick(float deltaTime)
    {
        if (cooldownFill == null || _recruiter == null || !_recruiter.OnCooldown(_uid))
        {
            return;
        }

        var total = _recruiter.CurrentCooldown(_uid);
        cooldownFill.FillAmount = total > 0f ? Math.Max(0f, _recruiter.CooldownTimer(_uid)) / total : 0f;
    }

    /// <summary>The unit's recruit cooldown now, in seconds (the level's multiplier included).</summary>
    public float CurrentCooldown() => _recruiter?.CurrentCooldown(_uid) ?? 0f;

    /// <summary>A unit of this button's kind or an enemy died: the limits may have changed.</summary>
    public void OnUnitDied(Unit unit)
    {
        if (unit.GetTeamId() == TeamId.Enemy || (unit.GetTeamId() == TeamId.Player && unit.Data?.ToId() == _uid))
        {
            _owner?.CheckMaxFighters();
        }
    }

    protected override void OnEnable()
    {
        GameEvents.OnUnitDied += OnUnitDied;
        GameEvents.OnResourceAmountChanged += OnResourceAmountChanged;
        if (_recruiter != null)
        {
            _recruiter.Changed += _onRecruitChanged ??= OnRecruitChanged;
        }
    }

    protected override void OnDisable()
    {
        GameEvents.OnUnitDied -= OnUnitDied;
        GameEvents.OnResourceAmountChanged -= OnResourceAmountChanged;
        if (_recruiter != null && _onRecruitChanged != null)
        {
            _recruiter.Changed -= _onRecruitChanged;
        }
    }

    // The recruiter's line for this unit changed: redraw what it shows.
    private void OnRecruitChanged(string unitId, RecruitChange change)
    {
        if (unitId != _uid)
        {
            return;
        }

        switch (change)
        {
            case RecruitChange.Summoned:
            case RecruitChange.SummonRefused:
                RestartVfx(uiSummonBackVfx);
                RestartVfx(uiSummonFrontVfx);
                if (cooldownFill != null)
                {
                    cooldownFill.FillAmount = 1f;
                }

                _owner?.RefreshMaxStates();
                break;
            case RecruitChange.Queued:
                RefreshCounterState();
                _owner?.RefreshMaxStates();
                break;
            case RecruitChange.Dequeued:
                RefreshCounterState();
                break;
            case RecruitChange.CooldownEnded:
                if (cooldownFill != null)
                {
                    cooldownFill.FillAmount = 0f;
                }

                RefreshCounterState();
                RefreshMaxState();
                break;
            default:
                break;
        }
    }

    private void OnResourceAmountChanged(LootElement.Type type, bool increased) => CheckEnoughGoldOverlay(type);

    private void RestoreBumpScale()
    {
        if (bumpHolder != null)
        {
            bumpHolder.Scale = _bumpScale;
        }
    }

    private void ScaleCounterPart(SceneObject? part, bool show)
    {
        if (part == null)
        {
            return;
        }

        var rect = RectTransform.GetOrAdd(part);
        Tweens.Kill(rect);
        if (show)
        {
            part.SetActive(true);
            rect.Scale = Vector2.Zero;
            Tweens.To(rect, UIAccess.GetScale, UIAccess.SetScale, Vector2.One, CounterScaleDuration).SetEase(Ease.OutBack);
        }
        else
        {
            _hideCounter ??= HideCounterParts;
            Tweens.To(rect, UIAccess.GetScale, UIAccess.SetScale, Vector2.Zero, CounterScaleDuration).SetEase(Ease.InBack).OnComplete(_hideCounter);
        }
    }

    private void HideCounterParts()
    {
        if (_counterShown)
        {
            return;
        }

        countHolder?.SetActive(false);
        cancelButton?.SceneObject.SetActive(false);
    }

    private static void RestartVfx(SceneObject? vfx)
    {
        if (vfx != null)
        {
            vfx.SetActive(false);
            vfx.SetActive(true);
        }
    }

    private static string PriceText(int amount) =>
        amount.ToString(CultureInfo.InvariantCulture) + ResourceIcons.ToIconText(ResourceIcons.GetResourceIconName(LootElement.Type.Gold), 0);

    private static string CountText(int count) =>
        (uint)count < (uint)s_counts.Length ? s_counts[count] : count.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeCounts(int length)
    {
        var counts = new string[length];
        for (var i = 0; i < length; i++)
        {
            counts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return counts;
    }
}
