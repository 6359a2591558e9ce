using Bonebrew.Game.Ai;
using Bonebrew.Game.Core;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Economy;

/// <summary>
/// A generator staffed by miners: it pays per working miner in its slots, only while at least one
/// works, and only to the player (an enemy mine never pays). Its slots are trimmed to the remote
/// <c>worker_per_mine_capacity</c> when it is set up.
/// </summary>
public class ResourceMine : ResourceGenerator
{
    /// <summary>Slots a mine marker without a <c>slots</c> setting gets.</summary>
    public const int DefaultSlots = 6;

    /// <summary>Distance of the slots from the mine's centre without a <c>slotRadius</c> setting, in world units.</summary>
    public const float DefaultSlotRadius = 2.6f;

    /// <summary>Height of the "+N" text above the mine, in world units.</summary>
    public const float FloatingTextHeight = 5f;

    /// <summary>The places miners work at, authored; trimmed by <see cref="SetAvailableSlots"/>.</summary>
    public readonly List<WorkerSlot> workerSlots = [];

    private Template? _floatingText;

    public override bool IsMine => true;

    public override bool IsAtCapacity => GetWorkerCount() >= GetMineCapacity();

    public override int WorkerSlotCount => workerSlots.Count;

    /// <summary>
    /// Makes the level's mine marker a mine of its team, with its slots in a ring around it
    /// (settings <c>slots</c>, default 6, and <c>slotRadius</c>, default 2.6), trimmed to the capacity.
    /// </summary>
    public static ResourceMine AttachTo(LevelObject marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var mine = marker.GetComponent<ResourceMine>() ?? marker.SceneObject.AddComponent<ResourceMine>();
        mine.team = marker.team;
        if (mine.workerSlots.Count == 0)
        {
            // Checked when the level loaded: slots at least 0, a radius above 0.
            var settings = marker.Settings;
            mine.AddRingSlots(settings.slots ?? DefaultSlots, Math.Max(0.5f, settings.slotRadius ?? DefaultSlotRadius));
        }

        mine.SetAvailableSlots();
        return mine;
    }

    /// <summary>Adds <paramref name="count"/> slots evenly round the mine at <paramref name="radius"/> (world units), each facing the centre.</summary>
    public void AddRingSlots(int count, float radius)
    {
        var centre = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var angle = i * (360f / Math.Max(1, count)) * MathX.Deg2Rad;
            var offset = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius;
            workerSlots.Add(new WorkerSlot { position = centre + offset, forward = -Vector3.Normalize(offset) });
        }
    }

    /// <summary>Drops every slot after the first <see cref="GetMineCapacity"/>; a mine with fewer slots keeps them all.</summary>
    public void SetAvailableSlots()
    {
        var capacity = GetMineCapacity();
        if (workerSlots.Count > capacity)
        {
            workerSlots.RemoveRange(capacity, workerSlots.Count - capacity);
        }
    }

    /// <summary>The first slot without a worker that is still in play, or null.</summary>
    public override WorkerSlot? GetFreeWorkerSlot()
    {
        for (var i = 0; i < workerSlots.Count; i++)
        {
            if (workerSlots[i].IsFree)
            {
                return workerSlots[i];
            }
        }

        return null;
    }

    /// <summary>Slots held by a worker that is still in play.</summary>
    public int GetWorkerCount()
    {
        var count = 0;
        for (var i = 0; i < workerSlots.Count; i++)
        {
            if (!workerSlots[i].IsFree)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Held slots whose worker is working right now.</summary>
    public int GetActiveWorkerCount()
    {
        var count = 0;
        for (var i = 0; i < workerSlots.Count; i++)
        {
            var slot = workerSlots[i];
            if (!slot.IsFree && slot.worker is AIWorker { working: true })
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The remote <c>worker_per_mine_capacity</c> (default 5).</summary>
    public int GetMineCapacity() => Tuning.worker_per_mine_capacity;

    /// <summary>Gold per working miner per payment: the remote rate times the gold multiplier, rounded half to even (3 with defaults).</summary>
    public int GetGoldGenValue() => Multiplied(Tuning.gold_per_worker_per_second);

    public override int GetYieldPerSecond() =>
        resourceType == LootElement.Type.Gold ? GetGoldGenValue() * GetActiveWorkerCount() : 0;

    /// <summary>An idle mine's timer stands still.</summary>
    public override bool IsActive() => GetActiveWorkerCount() > 0;

    /// <summary>Pays the player and shows the amount over the mine; a mine of another team pays nothing and keeps its timer.</summary>
    public override int Deposit()
    {
        if (team != TeamId.Player)
        {
            return 0;
        }

        var amount = base.Deposit();
        ShowFloatingText(amount);
        return amount;
    }

    /// <summary>"+N" and the resource's icon, rising from above the mine (when the floating-number template is registered).</summary>
    public virtual void ShowFloatingText(int amount)
    {
        if (_floatingText == null)
        {
            if (!Engine.Templates.TryGet(UnitVisualKeys.FloatingNumber, out var template))
            {
                return;
            }

            _floatingText = template;
        }

        var icon = ResourceIcons.GetResourceIconName(resourceType);
        var position = Transform.Position + new Vector3(0f, FloatingTextHeight, 0f);
        if (icon.Length > 0)
        {
            FloatingNumber.SpawnReward(_floatingText, amount, icon, position);
        }
        else
        {
            FloatingNumber.SpawnHeal(_floatingText, amount, position);
        }
    }
}
