using System.Globalization;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// One unit of the shop: buying summons it at once, or pays for it and queues it while the unit's
/// recruit cooldown runs; each queued unit is summoned when the cooldown ends, which starts the next.
/// A unit the level refuses to make is refunded what was paid for it, so gold is never spent for nothing.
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

    // Prices paid for the queued units, oldest first: a refused summon gives back what was paid.
    // Its length is the queue.
    private readonly List<int> _paid = [];
    private UIUnitShop? _owner;
    private string _uid = string.Empty;
    private UnitData? _data;
    private float _cooldownTimer;
    private bool _onCooldown;
    private bool _counterShown;
    private Vector2 _bumpScale = Vector2.One;
    private Action? _restoreBumpScale;
    private Action? _hideCounter;
    private Action? _onClick;
    private Action? _onCancel;

    /// <summary>Units bought and waiting for the cooldown.</summary>
    public int QueueCount => _paid.Count;

    /// <summary>Seconds of cooldown left.</summary>
    public float CooldownTimer => _cooldownTimer;

    public bool OnCooldown => _onCooldown;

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
        if (_paid.Count == 0)
        {
            return;
        }

        RemoveFromQueue(newest: true);
        Refund(Price);
        _owner?.RefreshMaxStates();
    }

    /// <summary>Pays the price, then summons at once, or queues while the cooldown runs. False when the gold does not cover the price.</summary>
    public bool Buy()
    {
        var cost = Price;
        if (!InstanceInventory.HasEnough(0, LootElement.Type.Gold, cost))
        {
            return false;
        }

        InstanceInventory.RemoveResource(0, LootElement.Type.Gold, cost);
        newBadge?.SetActive(false);
        if (_onCooldown)
        {
            AddToQueue(cost);
            return true;
        }

        if (!Summon())
        {
            Refund(cost);
        }

        _owner?.RefreshMaxStates();
        return true;
    }

    /// <summary>Gives <paramref name="amount"/> gold back to the player.</summary>
    public void Refund(int amount) => InstanceInventory.AddResource(0, LootElement.Type.Gold, amount);

    /// <summary>
    /// Summons the unit at the player's circle with the player team's current order and starts the
    /// cooldown, also when the level refuses the unit. Whether a unit was made.
    /// </summary>
    public bool Summon()
    {
        Unit? unit = null;
        var strategy = _owner?.Strategy;
        if (strategy != null && strategy.TryGetTeam(0, out var team) && team.summoningCircle is { } circle)
        {
            unit = circle.Summon(_uid, strategy.GetOrders(0), false);
        }

        RestartVfx(uiSummonBackVfx);
        RestartVfx(uiSummonFrontVfx);
        _cooldownTimer = CurrentCooldown();
        _onCooldown = true;
        if (cooldownFill != null)
        {
            cooldownFill.FillAmount = 1f;
        }

        _owner?.RefreshMaxStates();
        return unit != null;
    }

    /// <summary>Adds a unit paid <paramref name="paid"/> gold to the queue.</summary>
    public void AddToQueue(int paid)
    {
        _paid.Add(paid);
        GameEvents.RaiseQueueUnit(_uid);
        RefreshCounterState();
        _owner?.RefreshMaxStates();
    }

    /// <summary>Takes the oldest (or the <paramref name="newest"/>) unit off the queue and returns what was paid for it.</summary>
    public int RemoveFromQueue(bool newest = false)
    {
        if (_paid.Count == 0)
        {
            return 0;
        }

        var index = newest ? _paid.Count - 1 : 0;
        var paid = _paid[index];
        _paid.RemoveAt(index);
        GameEvents.RaiseDequeueUnit(_uid);
        RefreshCounterState();
        return paid;
    }

    public bool HasEnoughGold() => InstanceInventory.HasEnough(0, LootElement.Type.Gold, Price);

    /// <summary>Whether the level's limit lets the player have another of this unit.</summary>
    public bool CanSummon() => _owner?.LevelController is { } controller && controller.CanSummonUnit(0, _uid);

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
        maxOverlay?.SetActive(!can && !_onCooldown);
    }

    /// <summary>Shows the queue number; the counter and cancel button grow in when a queue starts and shrink away when it empties.</summary>
    public void RefreshCounterState()
    {
        if (countLabel != null)
        {
            countLabel.Value = CountText(_paid.Count);
        }

        if (cancelButton != null)
        {
            cancelButton.Interactable = _paid.Count > 0;
        }

        var show = _paid.Count > 0;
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

    /// <summary>Advances the cooldown by the frame's scaled time; at its end the next queued unit is summoned.</summary>
    public void Tick(float deltaTime)
    {
        if (!_onCooldown)
        {
            return;
        }

        if (_cooldownTimer <= 0f)
        {
            EndCooldown();
            return;
        }

        _cooldownTimer -= deltaTime;
        if (cooldownFill != null)
        {
            var total = CurrentCooldown();
            cooldownFill.FillAmount = total > 0f ? _cooldownTimer / total : 0f;
        }
    }

    /// <summary>The unit's recruit cooldown now, in seconds (the level's multiplier included).</summary>
    public float CurrentCooldown() => _data?.GetRecruitCooldown(_owner?.LevelController?.GetCooldownMultiplier() ?? 1f) ?? 0f;

    /// <summary>A unit of this button's kind or an enemy died: the limits may have changed.</summary>
    public void OnUnitDied(Unit unit)
    {
        if (unit.GetTeamId() == 1 || (unit.GetTeamId() == 0 && unit.Data?.ToId() == _uid))
        {
            _owner?.CheckMaxFighters();
        }
    }

    protected override void OnEnable()
    {
        GameEvents.OnUnitDied += OnUnitDied;
        GameEvents.OnResourceAmountChanged += OnResourceAmountChanged;
    }

    protected override void OnDisable()
    {
        GameEvents.OnUnitDied -= OnUnitDied;
        GameEvents.OnResourceAmountChanged -= OnResourceAmountChanged;
    }

    private void OnResourceAmountChanged(LootElement.Type type, bool increased) => CheckEnoughGoldOverlay(type);

    private void EndCooldown()
    {
        _onCooldown = false;
        if (cooldownFill != null)
        {
            cooldownFill.FillAmount = 0f;
        }

        if (_paid.Count == 0)
        {
            RefreshCounterState();
            RefreshMaxState();
            return;
        }

        // The limit is not asked again here: the level controller's own check applies when it makes the unit.
        var paid = RemoveFromQueue();
        if (!Summon())
        {
            Refund(paid);
        }
    }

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
