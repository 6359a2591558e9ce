using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Economy;

/// <summary>
/// Buys one team's units, and is the only place that does: the gold check, the payment, the
/// queue of paid units, the recruit cooldown on the level clock, and the refund of a unit the
/// level refuses. Summons go through the team's summoning circle, which makes them through the
/// level controller. The shop's buttons only show a line's state and send the player's intent;
/// the enemy (and a bot) buy through the same recruiter. Advanced by the level's dispatch, so
/// cooldowns stand still whenever the level clock does. Only the player's queue is announced on
/// the hub (<see cref="GameEvents.OnQueueUnit"/>): the level controller's queue counts bound the
/// player's army, and the enemy is never bounded.
/// </summary>
public sealed class Recruiter : IUpdatable
{
    private readonly LevelState _state;
    private readonly Dictionary<string, RecruitLine> _lines = new(StringComparer.Ordinal);

    // PERF: the lines again in the order they were first asked for, walked by index each dispatch.
    private readonly List<RecruitLine> _order = [];

    public Recruiter(TeamId team, LevelState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Team = team;
        _state = state;
    }

    /// <summary>What a purchase came to.</summary>
    public enum Outcome
    {
        /// <summary>Paid and summoned at once; the cooldown started.</summary>
        Summoned,

        /// <summary>Paid and waiting for the cooldown.</summary>
        Queued,

        /// <summary>Paid, but the level refused the unit; the price was given back and the cooldown still started.</summary>
        Refunded,

        /// <summary>Nothing happened: the team's gold does not cover the price.</summary>
        NotEnoughGold,

        /// <summary>Nothing happened: the team's limit for that kind of unit is reached.</summary>
        LimitReached,
    }

    /// <summary>The team this recruiter buys for.</summary>
    public TeamId Team { get; }

    /// <summary>Units this recruiter made in the level, bought at once or from the queue.</summary>
    public int Recruited { get; private set; }

    /// <summary>
    /// Raised after every change of a line: a purchase, a summon (the flag says whether a unit was
    /// made), a queue change, a refund, the end of a cooldown. The shop's buttons redraw on it.
    /// </summary>
    public event Action<string, RecruitChange>? Changed;

    /// <summary>The unit's price in gold now.</summary>
    public int Price(string unitId) => Data(unitId).GetRecruitCost();

    /// <summary>Units of <paramref name="unitId"/> paid for and waiting for the cooldown.</summary>
    public int QueueCount(string unitId) => _lines.TryGetValue(unitId, out var line) ? line.paid.Count : 0;

    /// <summary>Whether the unit's recruit cooldown runs.</summary>
    public bool OnCooldown(string unitId) => _lines.TryGetValue(unitId, out var line) && line.onCooldown;

    /// <summary>Seconds of the unit's cooldown left.</summary>
    public float CooldownTimer(string unitId) => _lines.TryGetValue(unitId, out var line) ? line.cooldownTimer : 0f;

    /// <summary>The unit's recruit cooldown now, in seconds (the level's multiplier included).</summary>
    public float CurrentCooldown(string unitId) => Data(unitId).GetRecruitCooldown(_state.Controller?.GetCooldownMultiplier() ?? 1f);

    public bool HasEnoughGold(string unitId) => InstanceInventory.HasEnough(Team, LootElement.Type.Gold, Price(unitId));

    /// <summary>Whether the level's limit lets the team have another of this unit.</summary>
    public bool CanSummon(string unitId) => _state.Controller is { } controller && controller.CanSummonUnit(Team, unitId);

    public bool CanBuy(string unitId) => HasEnoughGold(unitId) && CanSummon(unitId);

    /// <summary>Buys one <paramref name="unitId"/> when the gold and the limit allow (see <see cref="Outcome"/>).</summary>
    public Outcome Buy(string unitId)
    {
        if (!HasEnoughGold(unitId))
        {
            return Outcome.NotEnoughGold;
        }

        if (!CanSummon(unitId))
        {
            return Outcome.LimitReached;
        }

        return Pay(unitId);
    }

    /// <summary>
    /// Pays for one <paramref name="unitId"/> and summons it, or queues it while the cooldown runs,
    /// without asking the limit (the level controller's own check applies when it makes the unit).
    /// <see cref="Outcome.NotEnoughGold"/> when the gold does not cover the price.
    /// </summary>
    public Outcome Pay(string unitId)
    {
        var line = Line(unitId);
        var cost = line.data.GetRecruitCost();
        if (!InstanceInventory.HasEnough(Team, LootElement.Type.Gold, cost))
        {
            return Outcome.NotEnoughGold;
        }

        InstanceInventory.RemoveResource(Team, LootElement.Type.Gold, cost);
        if (line.onCooldown)
        {
            line.paid.Add(cost);
            if (Team.IsPlayer)
            {
                GameEvents.RaiseQueueUnit(unitId);
            }

            Changed?.Invoke(unitId, RecruitChange.Queued);
            return Outcome.Queued;
        }

        if (Summon(line))
        {
            return Outcome.Summoned;
        }

        Refund(unitId, cost);
        return Outcome.Refunded;
    }

    /// <summary>Takes the newest queued <paramref name="unitId"/> off the queue and gives back its current price; false without a queue.</summary>
    public bool Cancel(string unitId)
    {
        if (!_lines.TryGetValue(unitId, out var line) || line.paid.Count == 0)
        {
            return false;
        }

        line.paid.RemoveAt(line.paid.Count - 1);
        if (Team.IsPlayer)
        {
            GameEvents.RaiseDequeueUnit(unitId);
        }

        Changed?.Invoke(unitId, RecruitChange.Dequeued);
        Refund(unitId, line.data.GetRecruitCost());
        return true;
    }

    /// <summary>Counts each running cooldown down by <paramref name="deltaTime"/> level seconds; at its end the next queued unit is summoned.</summary>
    public void GameUpdate(float deltaTime)
    {
        // PERF: by index; a summon may not add lines, but a listener of Changed may buy another kind.
        for (var i = 0; i < _order.Count; i++)
        {
            var line = _order[i];
            if (!line.onCooldown)
            {
                continue;
            }

            if (line.cooldownTimer <= 0f)
            {
                EndCooldown(line);
            }
            else
            {
                line.cooldownTimer -= deltaTime;
            }
        }
    }

    private void EndCooldown(RecruitLine line)
    {
        line.onCooldown = false;
        if (line.paid.Count == 0)
        {
            Changed?.Invoke(line.id, RecruitChange.CooldownEnded);
            return;
        }

        // The limit is not asked again here: the level controller's own check applies when it makes the unit.
        var paid = line.paid[0];
        line.paid.RemoveAt(0);
        if (Team.IsPlayer)
        {
            GameEvents.RaiseDequeueUnit(line.id);
        }

        Changed?.Invoke(line.id, RecruitChange.Dequeued);
        if (!Summon(line))
        {
            Refund(line.id, paid);
        }
    }

    // Summons through the team's circle with the team's standing order and starts the cooldown,
    // also when the level refuses the unit. Whether a unit was made.
    private bool Summon(RecruitLine line)
    {
        var team = _state.Team(Team);
        var unit = team.summoningCircle?.Summon(line.id, team.orders, false);
        line.cooldownTimer = CurrentCooldown(line.id);
        line.onCooldown = true;
        if (unit != null)
        {
            Recruited++;
        }

        Changed?.Invoke(line.id, unit != null ? RecruitChange.Summoned : RecruitChange.SummonRefused);
        return unit != null;
    }

    private void Refund(string unitId, int amount)
    {
        InstanceInventory.AddResource(Team, LootElement.Type.Gold, amount);
        Changed?.Invoke(unitId, RecruitChange.Refunded);
    }

    private UnitData Data(string unitId) => _lines.TryGetValue(unitId, out var line) ? line.data : Line(unitId).data;

    private RecruitLine Line(string unitId)
    {
        if (!_lines.TryGetValue(unitId, out var line))
        {
            var definitions = _state.Definitions ?? _state.Controller?.definitions
                ?? throw new InvalidOperationException($"Recruiter of the {Team}: no unit definitions to look `{unitId}` up in; the level's definitions load before anything is bought.");
            line = new RecruitLine(unitId, definitions.units.GetUnitData(unitId));
            _lines.Add(unitId, line);
            _order.Add(line);
        }

        return line;
    }

    private sealed class RecruitLine(string id, UnitData data)
    {
        public readonly string id = id;
        public readonly UnitData data = data;

        // Prices paid for the queued units, oldest first: a refused summon gives back what was paid.
        // Its length is the queue.
        public readonly List<int> paid = [];
        public float cooldownTimer;
        public bool onCooldown;
    }
}
