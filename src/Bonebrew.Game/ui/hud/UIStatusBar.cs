using Bonebrew.Engine.UI;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// One base's health bar on the status display: it listens to the base unit's health and its
/// shown fill moves towards health ÷ maximum by min(1, <see cref="fillSpeed"/> × frame time) of the
/// difference each frame. A bar whose unit is destroyed lets it go and keeps its last fill.
/// </summary>
public sealed class UIStatusBar : Component
{
    /// <summary>The fill image.</summary>
    public Image? hpBar;

    /// <summary>How fast the shown fill closes on the target, per second. Default 4.</summary>
    public float fillSpeed = 4f;

    /// <summary>The team this bar shows (0 the player's base, 1 the enemy's); set by the template.</summary>
    public int team;

    private int _team = -1;
    private float _maxHp;
    private float _targetHpFill = 1f;
    private float _shownFill = 1f;
    private Unit? _unit;
    private Action<float>? _onHealthChanged;

    /// <summary>The unit shown, or null before <see cref="Init"/>.</summary>
    public Unit? BoundUnit => _unit;

    /// <summary>The team of the bound unit, or -1.</summary>
    public int BoundTeam => _team;

    /// <summary>The fill the bar moves towards, 0 to 1.</summary>
    public float TargetFill => _targetHpFill;

    /// <summary>The fill shown now, 0 to 1.</summary>
    public float Fill => _shownFill;

    /// <summary>Listens to <paramref name="unit"/>'s health from now on (and no longer to the last one's).</summary>
    public void Init(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        Unbind();
        _unit = unit;
        _team = unit.GetTeamId();
        _maxHp = unit.GetFinalStatValue(EffectType.MaxHealth);
        _onHealthChanged ??= UpdateHealthBar;
        unit.onHealthChanged += _onHealthChanged;
        UpdateHealthBar(unit.Health);
        _shownFill = _targetHpFill;
        Apply();
    }

    /// <summary>Sets the target fill to <paramref name="health"/> ÷ the unit's maximum, held to 0 ... 1.</summary>
    public void UpdateHealthBar(float health)
    {
        if (_unit == null)
        {
            return;
        }

        var max = _unit.GetFinalStatValue(EffectType.MaxHealth);
        _maxHp = max;
        _targetHpFill = !(max > 0f) || float.IsInfinity(max) || float.IsNaN(health)
            ? (health > 0f ? 1f : 0f)
            : Math.Clamp(health / max, 0f, 1f);
    }

    /// <summary>The cauldron's level reaches the player elsewhere; the bar shows nothing of it.</summary>
    public void SetLevel(int level)
    {
    }

    protected override void Update()
    {
        if (_unit is { } unit && (unit.IsDestroyed || unit.SceneObject.IsDestroyed || unit.SceneObject.IsDestroyPending))
        {
            Unbind();
        }

        if (_shownFill == _targetHpFill)
        {
            return;
        }

        var step = Math.Min(1f, fillSpeed * Engine.Clock.FrameDeltaTime);
        _shownFill += (_targetHpFill - _shownFill) * step;
        if (MathF.Abs(_shownFill - _targetHpFill) < 0.0005f)
        {
            _shownFill = _targetHpFill;
        }

        Apply();
    }

    protected override void OnDestroy() => Unbind();

    private void Apply()
    {
        if (hpBar != null && hpBar.FillAmount != _shownFill)
        {
            hpBar.FillAmount = _shownFill;
        }
    }

    private void Unbind()
    {
        if (_unit != null && _onHealthChanged != null)
        {
            _unit.onHealthChanged -= _onHealthChanged;
        }

        _unit = null;
    }
}
