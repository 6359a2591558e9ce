using Bonebrew.Engine.Animation;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Ai;

/// <summary>
/// A miner or follower: it takes a work slot and works there; hit or targeted, it gives the slot
/// up and flees behind its base until the configured delays have passed.
/// </summary>
public class AIWorker : AICharacterUnit
{
    public static readonly int MineHash = Animator.StringToHash("Mine");

#pragma warning disable IDE1006 // The documented field names.
    /// <summary>Last time it lost health while alive, in Unix seconds; 0 at creation.</summary>
    public long hitTimestamp;

    /// <summary>Last time it was targeted or had a target, in Unix seconds; 0 at creation.</summary>
    public long targetedTimestamp;

    public WorkerSlot? workplace;

    public bool working;
#pragma warning restore IDE1006

    /// <summary>The clock the delays are read on, in Unix seconds; the game's clock unless a test sets it.</summary>
    public Func<long> clock = static () => GameTime.Now;

    /// <summary>
    /// Whether enough time passed since the last hit, and since the last targeting unless the worker
    /// is under the attack order (delays from the remote configuration, in whole seconds).
    /// </summary>
    public bool CanWork()
    {
        var config = (levelController?.State ?? LevelState.Current).Tuning;
        var now = clock();
        return now - hitTimestamp >= config.worker_return_to_work_after_hit
            && (now - targetedTimestamp >= config.worker_return_to_work_after_target || _orders == StrategyManager.Orders.Attack);
    }

    public void SetWorkplace(WorkerSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        workplace = slot;
        slot.worker = this;
    }

    /// <summary>Starts working: faces the slot's forward direction and plays the work animation.</summary>
    public void Work()
    {
        working = true;
        if (workplace != null && workplace.forward.LengthSquared() > 0f)
        {
            Transform.Rotation = MathX.LookRotation(workplace.forward);
        }

        Body?.Animator.SetTrigger(MineHash);
    }

    /// <summary>Gives up the slot and shows that the worker cannot work.</summary>
    public void StopWork()
    {
        if (workplace != null)
        {
            if (workplace.worker == this)
            {
                workplace.worker = null;
            }

            workplace = null;
        }

        RaiseStatusChanged(UnitStatusDisplay.Status.CantWork);
        working = false;
        Body?.Animator.ResetTrigger(MineHash);
    }

    public override void GameUpdate(float deltaTime)
    {
        base.GameUpdate(deltaTime);
        if (_health > 0 && _combat is { HasTarget: true })
        {
            targetedTimestamp = clock();
        }
    }

    public override void ModifyHealth(float value)
    {
        base.ModifyHealth(value);
        if (value < 0 && _health > 0)
        {
            hitTimestamp = clock();
        }
    }

    public override void OnTargeted(Unit by) => targetedTimestamp = clock();

    /// <summary>Workers are preferred targets.</summary>
    public override int GetPriority() => 5;

    protected override void OnKilled()
    {
        StopWork();
        base.OnKilled();
    }
}
