using Bonebrew.Engine.Input;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// The row of unit buttons along the bottom of the HUD, cheapest first, built once the level's
/// economy has started. Keys 1 to 9 buy the first nine. While the player can afford even the
/// dearest unit, the row bumps in a wave every <see cref="waveBumpInterval"/> seconds.
/// </summary>
public sealed class UIUnitShop : Component
{
    /// <summary>Seconds between two buttons of a wave.</summary>
    public const float WaveStep = 0.065f;

    public const string NotEnoughGoldText = "NOT ENOUGH GOLD";
    public const string LimitReachedText = "MAXIMUM REACHED";

    /// <summary>The units offered when the scenario names none.</summary>
    public string[] shopList = ["pikeman", "archer", "miner"];

    /// <summary>Builds one button (a <see cref="UIUnitShopButton"/> on its root).</summary>
    public Template? unitBtnPrefab;

    /// <summary>Holds the buttons.</summary>
    public RectTransform? unitListRect;

    /// <summary>Where the refusal messages appear.</summary>
    public UIShopMessages? floatingText;

    /// <summary>Seconds between two waves. Default 2.</summary>
    public float waveBumpInterval = 2f;

    /// <summary>The width the row must fit in, in canvas units; wider rows are scaled down. Default 1280.</summary>
    public float rootWidth = 1280f;

    private readonly List<UIUnitShopButton> _shopButtons = [];
    private readonly List<string> _ids = [];
    private bool _enoughGoldForAllUnits;
    private int _mostExpensiveUnitCost;
    private float _waveBumpTimer;
    private bool _initialized;
    private LevelEconomy? _economy;
    private Action? _onEconomyReady;
    private LevelState? _state;

    /// <summary>The level this shop sells for; the current level when the shop was created.</summary>
    public LevelState State
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    /// <summary>The level controller that makes units and sets the limits; the level's when not set.</summary>
    public LevelController? LevelController
    {
        get => field ?? State.Controller;
        set;
    }

    /// <summary>The strategy manager with the teams and the scenario; the level's when not set.</summary>
    public StrategyManager? Strategy
    {
        get => field ?? State.Strategy;
        set;
    }

    /// <summary>The player's recruiter, which the buttons show and send purchases to.</summary>
    public Recruiter? Recruiter => State.Team(TeamId.Player).recruiter;

    /// <summary>The buttons in shop order.</summary>
    public IReadOnlyList<UIUnitShopButton> Buttons => _shopButtons;

    public bool EnoughGoldForAllUnits => _enoughGoldForAllUnits;

    public int MostExpensiveUnitCost => _mostExpensiveUnitCost;

    /// <summary>
    /// Builds the buttons: the scenario's units (the shop's own list when it names none), sorted by
    /// price with equal prices in list order. Runs once per level.
    /// </summary>
    public void Init()
    {
        if (_initialized)
        {
            return;
        }

        if (LevelController?.definitions == null || unitListRect == null || unitBtnPrefab == null)
        {
            Log.Warning("Unit shop: no unit definitions, button template or list holder; the shop stays empty.");
            return;
        }

        _initialized = true;
        var units = LevelController.definitions.units;
        _ids.Clear();
        var scenarioUnits = Strategy?.GetCurrentScenario()?.units;
        if (scenarioUnits is { Count: > 0 })
        {
            _ids.AddRange(scenarioUnits);
        }
        else
        {
            _ids.AddRange(shopList);
        }

        SortByPrice(_ids, units);
        _mostExpensiveUnitCost = _ids.Count > 0 ? units.GetUnitData(_ids[^1]).GetRecruitCost() : 0;
        for (var i = 0; i < _ids.Count; i++)
        {
            var button = unitBtnPrefab.Instantiate(unitListRect.Transform).GetComponent<UIUnitShopButton>()
                ?? throw new InvalidOperationException($"Unit shop: template `{unitBtnPrefab.Key}` has no `{nameof(UIUnitShopButton)}` on its root.");
            button.Setup(_ids[i], this, i + 1);
            _shopButtons.Add(button);
        }

        FitRow();
        CheckMaxFighters();
        OnResourceAmountChanged(LootElement.Type.Gold, false);
    }

    /// <summary>Orders unit ids by price, cheapest first; equal prices keep their order (a stable insertion sort).</summary>
    public static void SortByPrice(List<string> ids, UnitDatabase units)
    {
        ArgumentNullException.ThrowIfNull(ids);
        ArgumentNullException.ThrowIfNull(units);
        for (var i = 1; i < ids.Count; i++)
        {
            var id = ids[i];
            var cost = units.GetUnitData(id).GetRecruitCost();
            var j = i - 1;
            while (j >= 0 && units.GetUnitData(ids[j]).GetRecruitCost() > cost)
            {
                ids[j + 1] = ids[j];
                j--;
            }

            ids[j + 1] = id;
        }
    }

    /// <summary>The definition of a unit the shop offers; an id the database does not define is a content error.</summary>
    public UnitData GetUnitData(string unitId) =>
        LevelController?.definitions?.units.GetUnitData(unitId)
            ?? throw new InvalidOperationException($"Unit shop: no unit definitions to look `{unitId}` up in.");

    /// <summary>The position of the first scenario whose units list <paramref name="unitId"/>, or -1.</summary>
    public int GetUnlockIndex(string unitId)
    {
        var scenarios = Strategy?.GetScenarioConfig()?.data;
        if (scenarios == null)
        {
            return -1;
        }

        for (var i = 0; i < scenarios.Count; i++)
        {
            if (scenarios[i].units.Contains(unitId))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Every button's limit state and queue counter.</summary>
    public void CheckMaxFighters()
    {
        foreach (var button in _shopButtons)
        {
            button.RefreshAll();
        }
    }

    /// <summary>Every button's limit state.</summary>
    public void RefreshMaxStates()
    {
        foreach (var button in _shopButtons)
        {
            button.RefreshMaxState();
        }
    }

    public void ShowNotEnoughGold() => floatingText?.Show(NotEnoughGoldText, new Color(1f, 0.35f, 0.3f));

    public void ShowLimitReached() => floatingText?.Show(LimitReachedText, new Color(1f, 0.85f, 0.4f));

    /// <summary>The first button of <paramref name="unitId"/>, or null.</summary>
    public UIUnitShopButton? GetButtonByUnitId(string unitId)
    {
        foreach (var button in _shopButtons)
        {
            if (button.GetUnitId() == unitId)
            {
                return button;
            }
        }

        return null;
    }

    public string[] GetShopList() => shopList;

    /// <summary>Rewrites every price label from the current recruit costs.</summary>
    public void ForceUpdatePrices()
    {
        foreach (var button in _shopButtons)
        {
            button.UpdatePrice();
        }
    }

    /// <summary>Whether <paramref name="button"/> is the last (dearest) of the row.</summary>
    public bool IsLast(UIUnitShopButton button) => _shopButtons.Count > 0 && _shopButtons[^1] == button;

    /// <summary>Bumps every button, each <see cref="WaveStep"/> seconds after the one before.</summary>
    public void Wave()
    {
        _waveBumpTimer = 0f;
        for (var i = 0; i < _shopButtons.Count; i++)
        {
            _shopButtons[i].Bump(WaveStep * i);
        }
    }

    protected override void Awake() => _state ??= LevelState.Current;

    protected override void OnEnable()
    {
        GameEvents.OnResourceAmountChanged += OnResourceAmountChanged;
        _economy ??= State.Economy;
        if (_economy == null)
        {
            return;
        }

        if (_economy.IsReady)
        {
            Init();
        }
        else
        {
            _economy.Ready += _onEconomyReady ??= Init;
        }
    }

    protected override void OnDisable()
    {
        GameEvents.OnResourceAmountChanged -= OnResourceAmountChanged;
        if (_economy != null && _onEconomyReady != null)
        {
            _economy.Ready -= _onEconomyReady;
        }
    }

    protected override void Update()
    {
        var deltaTime = Engine.Clock.FrameDeltaTime;
        // PERF: by index; the buttons redraw their cooldown fills (the recruiter runs the cooldowns).
        for (var i = 0; i < _shopButtons.Count; i++)
        {
            _shopButtons[i].Tick(deltaTime);
        }

        // Number keys buy only while the level clock runs: not before the start, after the end or while paused.
        var keys = GameTime.canProgressTime && Engine.Clock.TimeScale > 0f ? Math.Min(9, _shopButtons.Count) : 0;
        for (var i = 0; i < keys; i++)
        {
            if (Input.GetKeyDown(Key.Digit1 + i))
            {
                _shopButtons[i].OnClick();
            }
        }

        if (_enoughGoldForAllUnits && GameTime.canProgressTime)
        {
            if (_waveBumpTimer >= waveBumpInterval)
            {
                Wave();
            }
            else
            {
                _waveBumpTimer += deltaTime;
            }
        }
    }

    private void OnResourceAmountChanged(LootElement.Type type, bool increased)
    {
        if (type != LootElement.Type.Gold || _mostExpensiveUnitCost == 0)
        {
            return;
        }

        _enoughGoldForAllUnits = InstanceInventory.HasEnough(TeamId.Player, LootElement.Type.Gold, _mostExpensiveUnitCost);
        if (!_enoughGoldForAllUnits)
        {
            // So that the first wave comes at once when the dearest price is reached.
            _waveBumpTimer = waveBumpInterval;
        }
    }

    private void FitRow()
    {
        if (unitListRect == null)
        {
            return;
        }

        var width = 0f;
        var spacing = unitListRect.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0f;
        for (var i = 0; i < _shopButtons.Count; i++)
        {
            width += _shopButtons[i].GetComponent<LayoutElement>()?.PreferredWidth ?? 0f;
        }

        width += spacing * Math.Max(0, _shopButtons.Count - 1);
        unitListRect.SizeDelta = new Vector2(Math.Max(width, 1f), unitListRect.SizeDelta.Y);
        unitListRect.Scale = width > rootWidth ? new Vector2(rootWidth / width) : Vector2.One;
    }
}
