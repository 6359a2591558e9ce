using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>
/// The object of one cast aura (named "Effector"): it carries the applier that delivers the aura,
/// shows the aura's visual on its target, and removes itself when the target is gone or the
/// applier finished. Advanced by the update dispatch while active.
/// </summary>
public class TickEffector : Component, IUpdatable
{
#pragma warning disable IDE1006 // The documented field names.
    protected TickEffectApplier? _applier;
    protected ITargetable? _target;
    protected Template? _prefab;
    protected PoolableVFX? _effectVisual;
#pragma warning restore IDE1006

    private bool _destroyed;

    public TickEffectApplier? Applier => _applier;

    public PoolableVFX? Visual => _effectVisual;

    /// <summary>Whether the effector removed itself.</summary>
    public bool IsFinished => _destroyed;

    /// <summary>A new effector object carrying the aura of <paramref name="ability"/> on <paramref name="target"/>.</summary>
    public static TickEffector Create(IAbility ability, ITargetable target, Template? visual)
    {
        var effector = new SceneObject("Effector").AddComponent<TickEffector>();
        effector.Setup(ability, target, visual);
        return effector;
    }

    /// <summary>Shows the visual at the target and makes the applier by the ability's impact (area auras scale the visual by their radius).</summary>
    public void Setup(IAbility ability, ITargetable target, Template? template)
    {
        ArgumentNullException.ThrowIfNull(ability);
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _prefab = template;
        if (template != null)
        {
            _effectVisual = PoolManager.Spawn<PoolableVFX>(template);
            _effectVisual._prefab = template;
            _effectVisual.Transform.Position = target.GetPosition(UnitBone.Chest);
            _effectVisual.SceneObject.SetActive(true);
        }

        if (ability.Data.impact == AbilityData.Impact.AoE)
        {
            _applier = new RadiusTickEffectApplier(ability, target);
            if (_effectVisual != null)
            {
                _effectVisual.Transform.LocalScale = new Vector3(ability.Data.aoeRadius);
            }
        }
        else
        {
            _applier = new TickEffectApplier(ability, target);
        }
    }

    public void GameUpdate(float deltaTime)
    {
        if (_destroyed)
        {
            return;
        }

        if (_target is { IsAvailable: true } && _applier is { IsDone: false })
        {
            _applier.GameUpdate(deltaTime);
            if (_effectVisual != null)
            {
                _effectVisual.Transform.Position = _target.GetPosition(UnitBone.Root);
            }

            return;
        }

        SelfDestruct();
    }

    /// <summary>Hides the visual and gives it back, then hides and destroys the effector.</summary>
    public void SelfDestruct()
    {
        if (_destroyed)
        {
            return;
        }

        _destroyed = true;
        if (_effectVisual != null)
        {
            _effectVisual.SceneObject.SetActive(false);
            PoolManager.Return(_prefab, _effectVisual);
            _effectVisual = null;
        }

        The.GameManager?.UnsubscribeForUpdate(this);
        SceneObject.SetActive(false);
        SceneObject.Destroy();
    }

    protected override void OnEnable() => The.GameManager?.SubscribeForUpdate(this);

    protected override void OnDisable() => The.GameManager?.UnsubscribeForUpdate(this);
}
