using Bonebrew.Engine.Physics;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>
/// The area aura applier: each delivery reaches every targetable within the aura's radius of the
/// initial target, of the other team for an enemy aura and of the same team otherwise. A unit
/// with several colliders in range is delivered to once.
/// </summary>
public class RadiusTickEffectApplier : TickEffectApplier
{
    /// <summary>Most colliders one area query sees; more in range are not seen.</summary>
    public const int MaxColliders = 40;

    // PERF: one query buffer shared by every area applier; queries never overlap on the main thread.
    private static readonly Collider[] s_colliders = new Collider[MaxColliders];

#pragma warning disable IDE1006 // The documented field name.
    protected float _radius;
#pragma warning restore IDE1006

    public RadiusTickEffectApplier(IAbility ability, ITargetable target)
        : base(ability, target)
    {
        _radius = ability.Data.aoeRadius;

        // PERF: a query sees at most MaxColliders, so the target list never grows past them.
        _cache.Capacity = MaxColliders;
    }

    public override void Restart(IAbility ability, ITargetable target)
    {
        base.Restart(ability, target);
        _radius = ability.Data.aoeRadius;
    }

    public override IReadOnlyList<ITargetable> GetTargets()
    {
        _cache.Clear();
        var count = Physics.OverlapSphere(_initalTarget.GetPosition(UnitBone.Root), _radius, s_colliders, Unit.TargetLayerMask);
        var team = _initalTarget.GetTeamId();
        var enemies = _ability.Data.auraTarget == AbilityData.Target.Enemy;
        for (var i = 0; i < count; i++)
        {
            var candidate = s_colliders[i].GetComponentInParent<ITargetable>();
            s_colliders[i] = null!;
            if (candidate == null || (candidate.GetTeamId() != team) != enemies || Contains(_cache, candidate))
            {
                continue;
            }

            _cache.Add(candidate);
        }

        return _cache;
    }

    private static bool Contains(List<ITargetable> list, ITargetable candidate)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], candidate))
            {
                return true;
            }
        }

        return false;
    }
}
