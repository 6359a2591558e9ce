using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Units;

/// <summary>
/// A placed effect zone: every period it delivers its effects, one at a time, to each unit of its
/// team inside that meets its condition. Zone deliveries have no caster (no aggro, no damage
/// modification, no feedback). A period of 0 or less disables the zone.
/// </summary>
public class ZoneEffectApplicator : Component, IUpdatable, ITriggerListener
{
    private readonly List<ITargetable> _snapshot = [];

#pragma warning disable IDE1006 // The documented field names.
    protected float _progress;

    /// <summary>Units inside, in entry order, one entry per entering collider.</summary>
    protected readonly List<ITargetable> _entered = [];
#pragma warning restore IDE1006

    /// <summary>What a unit inside must satisfy.</summary>
    public ApplyCondition condition;

    /// <summary>Seconds between deliveries; 0 or less disables the zone.</summary>
    public float tickTimer;

    /// <summary>The zone's visual, playing while it affects someone.</summary>
    public Bonebrew.Engine.Rendering.ParticleSystem? effectToPlay;

    /// <summary>Delivered, each on its own, to every qualifying unit each period.</summary>
    public Effect[] effects = [];

    /// <summary>Only units of this team are taken in.</summary>
    public int targetTeam;

    public IReadOnlyList<ITargetable> Entered => _entered;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GetComponentInParent<ITargetable>() is { } targetable && targetable.GetTeamId() == targetTeam)
        {
            _entered.Add(targetable);
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GetComponentInParent<ITargetable>() is { } targetable)
        {
            _entered.Remove(targetable);
        }
    }

    /// <summary>Forgets one entry of a unit that died inside.</summary>
    public void Remove(Unit unit) => _entered.Remove(unit);

    public void GameUpdate(float deltaTime)
    {
        if (!(tickTimer > 0))
        {
            return;
        }

        _progress += deltaTime;
        if (_progress >= tickTimer)
        {
            _progress %= tickTimer;
            Apply();
        }
    }

    /// <summary>One delivery over a snapshot of the units inside; a unit with several colliders inside is delivered to once.</summary>
    public void Apply()
    {
        // PERF: the snapshot list is reused; a delivery that kills a unit changes _entered, not the pass.
        _snapshot.Clear();
        _snapshot.AddRange(_entered);
        var qualified = false;
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var unit = _snapshot[i];
            if (IndexOf(_snapshot, unit) != i || !unit.IsAvailable || !unit.FitsCondition(condition))
            {
                continue;
            }

            qualified = true;
            for (var e = 0; e < effects.Length; e++)
            {
                unit.ApplyEffects(new ReadOnlySpan<Effect>(ref effects[e]));
            }
        }

        _snapshot.Clear();
        if (effectToPlay != null)
        {
            if (qualified)
            {
                effectToPlay.Play();
            }
            else
            {
                effectToPlay.Stop();
            }
        }
    }

    protected override void OnEnable()
    {
        The.GameManager?.SubscribeForUpdate(this);
        GameEvents.OnUnitDied += Remove;
    }

    protected override void OnDisable()
    {
        The.GameManager?.UnsubscribeForUpdate(this);
        GameEvents.OnUnitDied -= Remove;
    }

    private static int IndexOf(List<ITargetable> list, ITargetable item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }
}
