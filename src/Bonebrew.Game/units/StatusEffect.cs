using System.Globalization;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Units;

/// <summary>
/// A timed, possibly ticking modifier held by a unit, or team-wide with no receiver. It owns its
/// copy of the effect. Ended status effects stay in their list, inactive; a refresh of the same uid
/// brings them back. Times in seconds.
/// </summary>
public sealed class StatusEffect
{
    private readonly IStatusEffectReceiver? _receiver;
    private readonly StatusEffectRequirement _requirement;
    private Effect _data;
    private float _durationProgress;
    private float _tickProgress;
    private bool _active;
    private PoolableVFX? _vfx;
    private Template? _vfxTemplate;
    private string? _stats;
    private string? _simplified;
    private string? _toStringValue;

    /// <summary>A new active status effect holding a copy of <paramref name="effect"/>; tells the receiver it was gained.</summary>
    public StatusEffect(IStatusEffectReceiver? receiver, in Effect effect, StatusEffectRequirement requirement)
    {
        _receiver = receiver;
        _requirement = requirement;
        Begin(effect);
    }

    private StatusEffect(IStatusEffectReceiver receiver)
    {
        _receiver = receiver;
        _requirement = StatusEffectRequirement.None;
    }

    /// <summary>
    /// A blank, inactive status effect for <paramref name="receiver"/> that nothing has been told
    /// of yet; <see cref="Begin"/> makes it what the public constructor would have made.
    /// </summary>
    public static StatusEffect Spare(IStatusEffectReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        return new StatusEffect(receiver);
    }

    /// <summary>Starts a spare as a new active status effect holding a copy of <paramref name="effect"/>; tells the receiver it was gained.</summary>
    public void Begin(in Effect effect)
    {
        _active = true;
        _data = effect;
        _durationProgress = 0f;
        _tickProgress = 0f;
        _stats = null;
        _simplified = null;
        _toStringValue = null;
        _receiver?.OnStatusEffectChanged(this);
        if (_data.duration > 0)
        {
            RefreshDuration();
        }

        _receiver?.OnStatusEffectGained(this);
        SetupVisual();
    }

    /// <summary>A copy of the held effect.</summary>
    public Effect Effect => _data;

    /// <summary>Read-only access to the held effect without a copy.</summary>
    public ref readonly Effect Data => ref _data;

    public bool Active => _active;

    public StatusEffectRequirement Requirement => _requirement;

    /// <summary>The holding unit; null for a team-wide status effect.</summary>
    public IStatusEffectReceiver? Receiver => _receiver;

    /// <summary>Seconds of life left; meaningful only when the effect has a duration.</summary>
    public float DurationLeft => _durationProgress;

    /// <summary>Seconds since the last tick.</summary>
    public float TickProgressSeconds => _tickProgress;

    /// <summary>Fraction of the duration left, 0 for an effect without a duration.</summary>
    public float Progress => _data.duration == 0 ? 0 : _durationProgress / _data.duration;

    /// <summary>Fraction of the tick period passed, 0 for an effect that never ticks.</summary>
    public float TickProgress => _data.tickTime <= 0 ? 0 : _tickProgress / _data.tickTime;

    /// <summary>The shown visual, while there is one.</summary>
    public PoolableVFX? Visual => _vfx;

    /// <summary>The names of the target stats joined with ",".</summary>
    public string Stats => _stats ??= BuildStats();

    /// <summary>The first character of <see cref="Stats"/>, upper-cased.</summary>
    public string SimplifiedString() => _simplified ??= Stats.Length == 0 ? string.Empty : char.ToUpperInvariant(Stats[0]).ToString();

    /// <summary>The stats and the value, upper-cased: "SPEED *1.5", "ARMOR +5", "DEALDAMAGE -2".</summary>
    public override string ToString()
    {
        if (_toStringValue == null)
        {
            var value = _data.value.ToString(CultureInfo.InvariantCulture);
            var text = _data.operationType switch
            {
                StatOperation.Multiplicative => Stats + " *" + value,
                StatOperation.Additive when _data.value > 0 => Stats + " +" + value,
                _ => Stats + " " + value,
            };
            _toStringValue = text.ToUpperInvariant();
        }

        return _toStringValue;
    }

    /// <summary>Starts the duration over and reactivates an ended status effect; the tick phase is kept.</summary>
    public void RefreshDuration()
    {
        _durationProgress = _data.duration;
        var wasActive = _active;
        _active = true;
        if (!wasActive)
        {
            _receiver?.OnStatusEffectChanged(this);
            _receiver?.OnStatusEffectGained(this);
        }

        SetupVisual();
    }

    /// <summary>Holds <paramref name="effect"/> instead and starts the duration over.</summary>
    public void Upgrade(in Effect effect)
    {
        _data = effect;
        _stats = null;
        _simplified = null;
        _toStringValue = null;
        _receiver?.OnStatusEffectChanged(this);
        RefreshDuration();
    }

    /// <summary>
    /// Counts the duration down and the tick period up by <paramref name="deltaTime"/> seconds. At
    /// most one tick per call, however long the frame; a tick in the frame the effect ends comes first.
    /// </summary>
    public void GameUpdate(float deltaTime)
    {
        if (!_active)
        {
            return;
        }

        PositionVisual();
        if (_data.duration > 0)
        {
            _durationProgress -= deltaTime;
        }

        if (_data.tickTime > 0)
        {
            _tickProgress += deltaTime;
            if (_tickProgress >= _data.tickTime)
            {
                _receiver?.OnStatusEffectTick(this);
                _tickProgress %= _data.tickTime;
            }
        }

        if (_data.duration > 0 && _durationProgress <= 0)
        {
            Deactivate();
        }
    }

    /// <summary>Ends the status effect: it turns inactive, the receiver is told, the visual goes back to its pool.</summary>
    public void Deactivate()
    {
        if (!_active)
        {
            return;
        }

        _active = false;
        _receiver?.OnStatusEffectChanged(this);
        _receiver?.OnStatusEffectDeactivate(this);
        if (_vfx != null)
        {
            PoolManager.Return(_vfxTemplate, _vfx);
            _vfx = null;
            _vfxTemplate = null;
        }
    }

    private void SetupVisual()
    {
        if (_receiver == null || _vfx != null || string.IsNullOrEmpty(_data.uid))
        {
            return;
        }

        var template = _receiver.GetStatusEffectVisual(_data.uid);
        if (template == null)
        {
            return;
        }

        _vfxTemplate = template;
        _vfx = PoolManager.Spawn<PoolableVFX>(template, PoolManager.BattleVisualBatch, PoolManager.BattleVisualBatch);
        _vfx._prefab = template;
        PositionVisual();
    }

    private void PositionVisual()
    {
        if (_vfx != null && _receiver != null)
        {
            _vfx.Transform.Position = _receiver.GetPosition(UnitBone.Chest);
        }
    }

    private string BuildStats()
    {
        var stats = _data.targetStats.Span;
        var names = new string[stats.Length];
        for (var i = 0; i < stats.Length; i++)
        {
            names[i] = stats[i].ToString();
        }

        return string.Join(",", names);
    }
}
