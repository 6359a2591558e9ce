using Bonebrew.Engine.Animation;
using Bonebrew.Engine.Navigation;
using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Ai;

/// <summary>
/// An AI unit with an animated body: movement, hit, stun and death animation, loot on an enemy's
/// death, and the body hidden shortly after. A dead body stays targetable for necromancy until hidden.
/// </summary>
public class AICharacterUnit : AIUnit
{
    /// <summary>Real seconds from death until the corpse starts to disappear.</summary>
    public const float HideBodyDelay = 1.5f;

    /// <summary>Real seconds from the disappearing effect until the object is hidden.</summary>
    public const float HideObjectDelay = 0.1f;

    public static readonly int TakeDamageHash = Animator.StringToHash("Take_Damage");
    public static readonly int DeathHash = Animator.StringToHash("Death");
    public static readonly int StunStateHash = Animator.StringToHash("Stun_State");

    private UnitBody? _body;
    private Action? _hideBodyStep;
    private Action? _hideObjectStep;
    private Tween _corpseTimer;

    /// <summary>Raised when an enemy dies with loot to give: position, bones, gold. The loot system spawns it.</summary>
    public event Action<Vector3, int, int>? onLootDropped;

    /// <summary>Raised when the corpse starts to disappear (the effect's spawn point).</summary>
    public event Action<AICharacterUnit>? onHideBody;

    /// <summary>The animated body under the unit, or null for a placeholder.</summary>
    public UnitBody? Body => _body ??= GetComponentInChildren<UnitBody>(includeInactive: true);

    public override void Setup(StrategyManager.Team team, UnitData data, StrategyManager.Orders orders)
    {
        base.Setup(team, data, orders);
        Body?.SetTeam(team.teamId);
        SetupHealthBar();

        // PERF: the corpse's two timed steps are bound once, when the unit is made, so that a
        // death in battle allocates nothing.
        _hideBodyStep ??= HideBodyStep;
        _hideObjectStep ??= HideObjectStep;
        SetupSize();
    }

    /// <summary>Sizes the agent and a capsule body to the definition's radius.</summary>
    public void SetupSize()
    {
        if (_data == null)
        {
            return;
        }

        if (_pathfinder != null)
        {
            _pathfinder.Radius = Math.Max(_data.sizeRadius, PathAgent.MinimumRadius);
        }

        if (GetComponent<Bonebrew.Engine.Physics.CapsuleCollider>() is { } capsule)
        {
            capsule.Radius = Math.Max(_data.sizeRadius, Bonebrew.Engine.Physics.Collider.MinimumSize);
        }
    }

    public override void GameUpdate(float deltaTime)
    {
        if (_health <= 0)
        {
            return;
        }

        base.GameUpdate(deltaTime);
        if (Body is { } body)
        {
            var agent = _pathfinder;
            var ratio = agent is { HasPath: true, MaxSpeed: > 0f } ? agent.Velocity.Length() / agent.MaxSpeed : 0f;
            body.AnimateMovement(ratio);
        }
    }

    /// <summary>The root is the unit's position; another bone is the body's, or 2 above the unit when the body has none.</summary>
    public override Vector3 GetPosition(UnitBone bone)
    {
        if (bone == UnitBone.Root)
        {
            return Transform.Position;
        }

        return Body?.GetBone(bone) is { } transform ? transform.Position : Transform.Position + (MathX.Up * 2f);
    }

    public override void ModifyHealth(float value)
    {
        base.ModifyHealth(value);
        if (value < 0 && _health > 0)
        {
            Body?.Animator.SetTrigger(TakeDamageHash);
        }
    }

    public override void OnStatusEffectGained(StatusEffect statusEffect)
    {
        ArgumentNullException.ThrowIfNull(statusEffect);
        base.OnStatusEffectGained(statusEffect);
        if (statusEffect.Active && statusEffect.Data.Touches(EffectType.Stun))
        {
            Body?.Animator.SetFloat(StunStateHash, 1f);
        }
    }

    public override void OnStatusEffectDeactivate(StatusEffect statusEffect)
    {
        ArgumentNullException.ThrowIfNull(statusEffect);
        base.OnStatusEffectDeactivate(statusEffect);
        if (statusEffect.Data.Touches(EffectType.Stun))
        {
            Body?.Animator.SetFloat(StunStateHash, 0f);
        }
    }

    /// <summary>An enemy gives its bones, then its gold, where it fell.</summary>
    public virtual void DropLoot()
    {
        if (_data == null || (_data.boneDropAmount <= 0 && _data.goldDropAmount <= 0))
        {
            return;
        }

        // TODO: spawn the loot pickups here once the loot system exists; until then listeners get the amounts.
        onLootDropped?.Invoke(Transform.Position, Math.Max(_data.boneDropAmount, 0), Math.Max(_data.goldDropAmount, 0));
    }

    /// <summary>The corpse disappears: a puff of dust rises where it lies, and a moment later the object is hidden.</summary>
    public virtual void OnHideBody()
    {
        CorpseDust.Spawn(Transform.Position);
        onHideBody?.Invoke(this);
    }

    protected override void OnKilled()
    {
        base.OnKilled();
        DeactivateStatusEffects();
        Body?.Animator.SetTrigger(DeathHash);
        if (_combat != null)
        {
            _combat.Enabled = false;
        }

        if (_pathfinder != null)
        {
            _pathfinder.Stop();
            _pathfinder.Destroy();
            _pathfinder = null;
        }

        // Real time: a paused or slowed game still clears its dead.
        _corpseTimer.Kill();
        _corpseTimer = Tweens.DelayedCall(HideBodyDelay, _hideBodyStep ??= HideBodyStep, unscaled: true);
        if (GetTeamId() == TeamId.Enemy)
        {
            DropLoot();
        }
    }

    protected override void OnDestroy()
    {
        _corpseTimer.Kill();
        base.OnDestroy();
    }

    private bool IsGone => IsDestroyed || SceneObject.IsDestroyed || SceneObject.IsDestroyPending;

    private void HideBodyStep()
    {
        if (IsGone)
        {
            return;
        }

        OnHideBody();
        _corpseTimer = Tweens.DelayedCall(HideObjectDelay, _hideObjectStep ??= HideObjectStep, unscaled: true);
    }

    private void HideObjectStep()
    {
        if (!IsGone)
        {
            SceneObject.SetActive(false);
        }
    }
}
