using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.UI.World;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// The status display shown during play (the default panel): the level timer, both bases' health
/// bars, the orders toggle and, built beside it, the gold and the unit shop. Its parts are found
/// among its children when it starts. The bases' bars bind to the level's cauldrons as soon as they
/// are set up (<see cref="SetupStatusBar"/>, or found in the level); the toggle shows the player
/// team's orders as they are, so a switch by key and one by the toggle agree.
/// </summary>
public sealed class UIGlobalStatusDisplay : UIPlainPanel
{
    /// <summary>Seconds of the knob's move and the glow's fade.</summary>
    public const float ToggleTime = 0.5f;

    /// <summary>The text turns red below this many seconds left.</summary>
    public const float RedTextSeconds = 60f;

    /// <summary>The text pulses below this many seconds left.</summary>
    public const float PulseSeconds = 30f;

    public UIStatusBar? statusBarPlayer;
    public UIStatusBar? statusBarEnemy;
    public UIUnitShop? unitShop;
    public UILevelTimer? levelTimer;

    /// <summary>The orders toggle's button and its two faces.</summary>
    public Button? ordersToggle;
    public SceneObject? attackState;
    public SceneObject? defendState;

    /// <summary>The toggle's knob and the glow that flashes when the army is sent to attack.</summary>
    public RectTransform? toggleMover;
    public Image? attackGlow;

    /// <summary>The pointers at the screen's edge (the enemy cauldron's among them).</summary>
    public UIPointerManagerBase? pointers;

    private float _toggleDefaultYPos;
    private bool _defaultToggleState = true;
    private float _toggleTime = ToggleTime;
    private float _glowTime = float.PositiveInfinity;
    private bool _timerBound;
    private TransformPointable? _enemyPointer;
    private Action? _onToggle;
    private StrategyManager? _strategy;

    /// <summary>The status display of the current scene, if any.</summary>
    public static UIGlobalStatusDisplay? Current { get; private set; }

    /// <summary>The last order called out over the player, while it floats.</summary>
    public WorldText? LastAnnouncement => LevelState.Current.Player?.GetCharacter()?.AnnouncementText ?? _announcement;

    private WorldText? _announcement;

    /// <summary>True when the toggle shows defending.</summary>
    public bool ShowsDefending => _defaultToggleState;

    public UIStatusBar? GetPlayerStatusBar() => statusBarPlayer;

    public UIStatusBar? GetEnemyStatusBar() => statusBarEnemy;

    public UIUnitShop? GetUnitShop() => unitShop;

    /// <summary>Binds the player's bar for a unit of team 0 and the enemy's for any other team.</summary>
    public void SetupStatusBar(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var bar = unit.GetTeamId() == 0 ? statusBarPlayer : statusBarEnemy;
        bar?.Init(unit);
        if (unit.GetTeamId() != 0 && pointers != null)
        {
            if (_enemyPointer != null)
            {
                pointers.TogglePointer(_enemyPointer, false);
            }

            _enemyPointer = new TransformPointable(unit.Transform, Vector3.UnitY * 3f);
            pointers.TogglePointer(_enemyPointer, true);
        }
    }

    /// <summary>Starts the level timer: <paramref name="seconds"/> long, red below a minute, pulsing below half a minute.</summary>
    public void InitLevelTimer(float seconds) => levelTimer?.Init(seconds, RedTextSeconds, PulseSeconds, null);

    /// <summary>The toggle's press: flips between defending and attacking and gives the player's team that order.</summary>
    public void OnOrdersToggle()
    {
        if (!GameTime.canProgressTime)
        {
            return;
        }

        var defending = !_defaultToggleState;
        Strategy()?.SetOrders(0, defending ? StrategyManager.Orders.Defend : StrategyManager.Orders.Attack);
        ShowOrders(defending, animate: true);
        AnnounceOrders(defending);
        PlaySound(defending ? "defendModeUI" : "attackModeUI");
    }

    protected override void Awake()
    {
        base.Awake();
        Current = this;
    }

    protected override void Start()
    {
        statusBarPlayer ??= FindBar(0);
        statusBarEnemy ??= FindBar(1);
        levelTimer ??= GetComponentInChildren<UILevelTimer>(includeInactive: true);
        unitShop ??= GetComponentInChildren<UIUnitShop>(includeInactive: true);
        pointers ??= GetComponentInChildren<UIPointerManagerBase>(includeInactive: true);
        if (GetComponentInChildren<UIOrdersToggle>(includeInactive: true) is { } parts)
        {
            ordersToggle ??= parts.button;
            attackState ??= parts.attackState;
            defendState ??= parts.defendState;
            toggleMover ??= parts.toggleMover;
            attackGlow ??= parts.attackGlow;
        }

        if (ordersToggle != null)
        {
            _onToggle ??= OnOrdersToggle;
            ordersToggle.Click += _onToggle;
        }

        if (toggleMover != null)
        {
            _toggleDefaultYPos = toggleMover.AnchoredPosition.Y;
        }

        ShowOrders(true, animate: false);
    }

    protected override void OnDestroy()
    {
        if (ordersToggle != null && _onToggle != null)
        {
            ordersToggle.Click -= _onToggle;
        }

        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void Update()
    {
        BindLevel();
        if (Strategy() is { } strategy)
        {
            var defending = strategy.GetOrders(0) != StrategyManager.Orders.Attack;
            if (defending != _defaultToggleState)
            {
                // The order changed elsewhere (the key): the toggle follows.
                ShowOrders(defending, animate: true);
                AnnounceOrders(defending);
            }
        }

        Animate(Engine.Clock.UnscaledDeltaTime);
    }

    private UIStatusBar? FindBar(int team)
    {
        var bars = new List<UIStatusBar>();
        SceneObject.GetComponentsInChildren(bars, includeInactive: true);
        foreach (var bar in bars)
        {
            if (bar.team == team)
            {
                return bar;
            }
        }

        return null;
    }

    private StrategyManager? Strategy()
    {
        if (_strategy is { IsDestroyed: true })
        {
            _strategy = null;
        }

        return _strategy ??= The.GameManager?.GetComponent<StrategyManager>();
    }

    private void BindLevel()
    {
        if (The.GameManager is not { IsDestroyed: false } manager || manager.GetComponent<LevelController>() is not { } level)
        {
            return;
        }

        TryBind(statusBarPlayer, level.PlayerCauldron);
        TryBind(statusBarEnemy, level.EnemyCauldron);
        if (!_timerBound && levelTimer != null && manager.State == GameState.Playing && manager.GetComponent<LevelTimer>() is { } timer)
        {
            _timerBound = true;
            levelTimer.source = timer;
            levelTimer.audio ??= _manager?.audio;
            InitLevelTimer(timer.Duration);
        }
    }

    private void TryBind(UIStatusBar? bar, SceneObject? cauldron)
    {
        if (bar == null || cauldron == null || cauldron.IsDestroyed)
        {
            return;
        }

        if (cauldron.GetComponent<Unit>() is { teamInfo: not null } unit && bar.BoundUnit != unit)
        {
            SetupStatusBar(unit);
        }
    }

    private void ShowOrders(bool defending, bool animate)
    {
        _defaultToggleState = defending;
        attackState?.SetActive(!defending);
        defendState?.SetActive(defending);
        if (animate)
        {
            _toggleTime = 0f;
            if (!defending)
            {
                _glowTime = 0f;
            }
        }
        else
        {
            _toggleTime = ToggleTime;
            _glowTime = float.PositiveInfinity;
        }

        Animate(0f);
    }

    private void Animate(float dt)
    {
        if (toggleMover != null && _toggleTime < ToggleTime + dt)
        {
            _toggleTime += dt;
            var t = Math.Min(1f, _toggleTime / ToggleTime);
            var to = _defaultToggleState ? _toggleDefaultYPos : -_toggleDefaultYPos;
            var eased = EaseFunctions.Evaluate(Ease.OutBack, t);
            toggleMover.AnchoredPosition = new Vector2(toggleMover.AnchoredPosition.X, -to + ((to + to) * eased));
            var scale = 0.8f + (0.2f * EaseFunctions.Evaluate(Ease.OutQuad, t));
            toggleMover.Scale = new Vector2(scale, scale);
        }

        if (attackGlow != null)
        {
            if (float.IsPositiveInfinity(_glowTime))
            {
                SetGlow(0f);
            }
            else
            {
                _glowTime += dt;
                var alpha = _glowTime < 0.05f
                    ? EaseFunctions.Evaluate(Ease.InSine, _glowTime / 0.05f)
                    : 1f - EaseFunctions.Evaluate(Ease.OutSine, Math.Min(1f, (_glowTime - 0.05f) / 1f));
                SetGlow(_defaultToggleState ? 0f : alpha);
                if (_glowTime >= 1.05f)
                {
                    _glowTime = float.PositiveInfinity;
                }
            }
        }
    }

    private void SetGlow(float alpha)
    {
        var color = attackGlow!.Color;
        if (color.A != alpha)
        {
            attackGlow.Color = color with { A = alpha };
        }
    }

    /// <summary>
    /// The order in words over the player ("ATTACK!" or "DEFEND!"): the hero calls it out itself
    /// when the army's order changes; without a hero on the field it shows over the view's target.
    /// </summary>
    private void AnnounceOrders(bool defending)
    {
        if (LevelState.Current.Player?.GetCharacter() != null)
        {
            return;
        }

        if (The.CameraManager?.GetCameraTarget(GameCamera.Follow) is { } target)
        {
            _announcement = WorldText.Spawn(defending ? "DEFEND!" : "ATTACK!", target.Position + (Vector3.UnitY * 2f), default, 5f);
        }
    }

    private void PlaySound(string sound) => (_manager?.audio ?? The.UIManager?.audio)?.PlayInterfaceSound(sound);
}
