using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Economy;

/// <summary>
/// A steady source of a resource for one team, paid once a second into the team's inventory. The
/// plain generator sits on the player's cauldron and pays the passive gold income. Advanced by the
/// level controller while the level clock runs.
/// </summary>
public class ResourceGenerator : Component, IResourceGenerator
{
    /// <summary>Seconds between two payments.</summary>
    public const float DepositInterval = 1f;

    // Fifty frames of 0.02 s sum to a hair under 1 in floats; without the slack a second would take 51.
    private const float IntervalSlack = 1e-4f;

    /// <summary>The team paid: 0 the player's, 1 the enemy's.</summary>
    public int team;

    /// <summary>Only gold yields anything.</summary>
    public LootElement.Type resourceType = LootElement.Type.Gold;

    /// <summary>Where the gold multiplier and the tuning come from; the level controller binds itself when it chooses the mines.</summary>
    public LevelController? levelController;

    /// <summary>The tuning of the level this generator pays in.</summary>
    protected Bonebrew.Game.Ads.RemoteGameConfig Tuning => (levelController?.State ?? LevelState.Current).Tuning;

    public void BindTo(LevelController controller) => levelController ??= controller;

    private float _depositTimer;

    /// <summary>Seconds since the last payment.</summary>
    public float DepositTimer => _depositTimer;

    public int Team => team;

    public virtual bool IsMine => false;

    /// <summary>True for the generator on the player's cauldron, the one income every level must have.</summary>
    public bool IsPlayerCauldronGenerator => GetComponent<CauldronUnit>() is { team: 0 };

    public virtual bool IsAtCapacity => false;

    public virtual int WorkerSlotCount => 0;

    public virtual WorkerSlot? GetFreeWorkerSlot() => null;

    /// <summary>
    /// Runs the payment timer while the generator is active. The timer restarts from 0 at each
    /// payment, so the part of a long frame past the second is dropped: a 1.3 s frame pays once.
    /// </summary>
    public virtual void GameUpdate(float deltaTime)
    {
        if (!IsActive())
        {
            return;
        }

        _depositTimer += deltaTime;
        if (_depositTimer >= DepositInterval - IntervalSlack)
        {
            Deposit();
        }
    }

    /// <summary>Pays one interval's yield into the team's gold (the player's change is announced even for 0) and returns it.</summary>
    public virtual int Deposit()
    {
        _depositTimer = 0f;
        var amount = GetYieldPerSecond();
        InstanceInventory.AddResource(team, LootElement.Type.Gold, amount);
        return amount;
    }

    /// <summary>The remote passive income times the gold multiplier, rounded half to even; 0 unless the kind is gold.</summary>
    public virtual int GetYieldPerSecond() =>
        resourceType == LootElement.Type.Gold ? Multiplied(Tuning.passive_gold_income_per_second) : 0;

    /// <summary>Whether the timer runs; always for the plain generator.</summary>
    public virtual bool IsActive() => true;

    /// <summary>A base rate times the level's gold multiplier (1 without a controller), rounded to the nearest integer, halves to even.</summary>
    protected int Multiplied(int baseRate)
    {
        var multiplier = levelController?.GetGoldMultiplier() ?? 1f;
        return (int)Math.Round(baseRate * (double)multiplier, MidpointRounding.ToEven);
    }
}
