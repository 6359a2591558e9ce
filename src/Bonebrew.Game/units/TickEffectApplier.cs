namespace Bonebrew.Game.Units;

/// <summary>
/// The single-target aura applier: it delivers the aura's effects to its target at its first
/// update and then every tick period, for the aura's duration (0: until the target is gone).
/// A period of 0 or less delivers only the first time: a period of nothing has no next tick.
/// </summary>
public class TickEffectApplier : EffectApplier
{
#pragma warning disable IDE1006 // The documented field names.
    protected float _duration;
    protected float _durationProgress;
    protected float _tickProgress;
    protected float _tickTimewr;
    protected readonly List<ITargetable> _cache = [];
    protected bool _initialized;
    protected bool _completed;
    protected IAbility _ability;
#pragma warning restore IDE1006

    public TickEffectApplier(IAbility ability, ITargetable target)
        : base(target)
    {
        ArgumentNullException.ThrowIfNull(ability);
        _ability = ability;
        _duration = ability.Data.duration;
        _tickTimewr = ability.Data.tickTime;
    }

    /// <summary>
    /// Starts the applier over for <paramref name="ability"/> on <paramref name="target"/>, as a
    /// newly made one would be: nothing delivered yet, no time passed. Lets an aura's object be
    /// reused for the next cast.
    /// </summary>
    public virtual void Restart(IAbility ability, ITargetable target)
    {
        ArgumentNullException.ThrowIfNull(ability);
        Retarget(target);
        _ability = ability;
        _duration = ability.Data.duration;
        _tickTimewr = ability.Data.tickTime;
        _durationProgress = 0f;
        _tickProgress = 0f;
        _initialized = false;
        _completed = false;
        _cache.Clear();
    }

    /// <summary>Whether the applier finished (its duration passed, or its target of an endless aura is gone).</summary>
    public bool IsDone => _completed;

    public override void Init()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        Apply();
    }

    public override IReadOnlyList<ITargetable> GetTargets()
    {
        _cache.Clear();
        _cache.Add(_initalTarget);
        return _cache;
    }

    public override void Apply()
    {
        var targets = GetTargets();
        for (var i = 0; i < targets.Count; i++)
        {
            _ability.ApplyEffects(targets[i]);
        }
    }

    public override void GameUpdate(float deltaTime)
    {
        if (_completed)
        {
            return;
        }

        Init();
        if (_duration != 0)
        {
            if (_durationProgress < _duration)
            {
                _durationProgress += deltaTime;
                _tickProgress += deltaTime;
                TickIfDue();
                return;
            }

            _completed = true;
            return;
        }

        _tickProgress += deltaTime;
        TickIfDue();
        if (!_initalTarget.IsAvailable)
        {
            _completed = true;
        }
    }

    private void TickIfDue()
    {
        // A period of 0 or less would divide by zero below; such an aura delivers only at Init.
        if (!(_tickTimewr > 0))
        {
            return;
        }

        if (_tickProgress > _tickTimewr)
        {
            _tickProgress %= _tickTimewr;
            Apply();
        }
    }
}
