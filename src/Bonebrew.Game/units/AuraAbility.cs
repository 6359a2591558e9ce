namespace Bonebrew.Game.Units;

/// <summary>
/// An ability of type <see cref="AbilityData.Type.Aura"/>: firing creates a <see cref="TickEffector"/>
/// that delivers the aura on its target (or around it) until it ends. An aura without a cooldown,
/// or one that is not aimed at enemies, is cast once per life of its holder: it casts while it
/// holds no effector, and keeps the one it made even after that ended.
/// </summary>
public class AuraAbility : Ability
{
#pragma warning disable IDE1006 // The documented field name.
    protected TickEffector? _effector;
#pragma warning restore IDE1006

    // The effector object is pooled: after the cast ended it may carry someone else's aura.
    private int _effectorCast;

    public AuraAbility(string id, AbilityData data, CombatComponent combat)
        : base(id, data, combat)
    {
    }

    /// <summary>The effector of the last cast, finished or not.</summary>
    public TickEffector? Effector => _effector;

    public override bool CanActivate(ITargetable? target, float sqrDistance)
    {
        if (!(_data.cooldown > 0) || _data.target != AbilityData.Target.Enemy)
        {
            return !_active && _effector == null;
        }

        return base.CanActivate(target, sqrDistance);
    }

    public override void HandleCastType(ITargetable? target)
    {
        if (_data.type != AbilityData.Type.Aura)
        {
            base.HandleCastType(target);
            return;
        }

        if (target == null)
        {
            return;
        }

        var templates = _combat.Engine.Templates;
        var visual = _data.spellVfx != null && templates.TryGet(_data.spellVfx, out var found) ? found : null;
        _effector = TickEffector.Create(this, target, visual);
        _effectorCast = _effector.Cast;
    }

    public override void Kill()
    {
        base.Kill();
        if (_effector != null)
        {
            if (_effector.Cast == _effectorCast && !_effector.IsFinished)
            {
                _effector.SelfDestruct();
            }

            _effector = null;
        }
    }
}
