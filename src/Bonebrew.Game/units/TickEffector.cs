using Bonebrew.Game.Core;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Units;

/// <summary>
/// The object of one cast aura (named "Effector"): it carries the applier that delivers the aura,
/// shows the aura's visual on its target, and removes itself when the target is gone or the
/// applier finished. Advanced by the update dispatch while active. Pooled: a finished effector
/// goes back to its pool and carries a later cast, so <see cref="Cast"/> tells the casts apart.
/// </summary>
public class TickEffector : Component, IUpdatable, IPoolable
{
    /// <summary>The template key of the pooled effector object.</summary>
    public const string TemplateKey = "Effector";

#pragma warning disable IDE1006 // The documented field names.
    protected TickEffectApplier? _applier;
    protected ITargetable? _target;
    protected Template? _prefab;
    protected PoolableVFX? _effectVisual;
#pragma warning restore IDE1006

    private bool _destroyed;
    private int _cast;
    private Template? _pool;
    private TickEffectApplier? _singleApplier;
    private RadiusTickEffectApplier? _areaApplier;

    public TickEffectApplier? Applier => _applier;

    public PoolableVFX? Visual => _effectVisual;

    /// <summary>Whether the effector removed itself.</summary>
    public bool IsFinished => _destroyed;

    /// <summary>Counts the casts this object has carried; a holder compares it to know the cast is still its own.</summary>
    public int Cast => _cast;

    /// <summary>An effector carrying the aura of <paramref name="ability"/> on <paramref name="target"/>, from the current engine's pool (made on first use).</summary>
    public static TickEffector Create(IAbility ability, ITargetable target, Template? visual)
    {
        var templates = Bonebrew.Engine.Engine.RequireCurrent().Templates;
        if (!templates.TryGet(TemplateKey, out var template))
        {
            template = templates.Register(TemplateKey, static root => root.AddComponent<TickEffector>());
        }

        // PERF: a cast takes a spare effector instead of building an object, so that auras cast
        // again and again in battle allocate nothing.
        var effector = PoolManager.Spawn<TickEffector>(template, initialSize: 4, growStep: 4);
        effector._pool = template;
        effector.Setup(ability, target, visual);
        return effector;
    }

    public void OnSpawn() => SceneObject.SetActive(true);

    public void OnReturn() => SceneObject.SetActive(false);

    /// <summary>Shows the visual at the target and makes the applier by the ability's impact (area auras scale the visual by their radius).</summary>
    public void Setup(IAbility ability, ITargetable target, Template? template)
    {
        ArgumentNullException.ThrowIfNull(ability);
        ArgumentNullException.ThrowIfNull(target);
        _destroyed = false;
        _cast++;
        _target = target;
        _prefab = template;
        if (template != null)
        {
            _effectVisual = PoolManager.Spawn<PoolableVFX>(template, PoolManager.BattleVisualBatch, PoolManager.BattleVisualBatch);
            _effectVisual._prefab = template;
            _effectVisual.Transform.Position = target.GetPosition(UnitBone.Chest);
            _effectVisual.SceneObject.SetActive(true);
        }

        if (ability.Data.impact == AbilityData.Impact.AoE)
        {
            _areaApplier ??= new RadiusTickEffectApplier(ability, target);
            _areaApplier.Restart(ability, target);
            _applier = _areaApplier;
            if (_effectVisual != null)
            {
                _effectVisual.Transform.LocalScale = new Vector3(ability.Data.aoeRadius);
            }
        }
        else
        {
            _singleApplier ??= new TickEffectApplier(ability, target);
            _singleApplier.Restart(ability, target);
            _applier = _singleApplier;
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

    /// <summary>Hides the visual and gives it back, then hides the effector and gives it back to its pool (destroys it when it has none).</summary>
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
        if (_pool != null && PoolManager.GetPool(_pool) != null)
        {
            PoolManager.Return(_pool, this);
        }
        else
        {
            SceneObject.Destroy();
        }
    }

    protected override void OnEnable() => The.GameManager?.SubscribeForUpdate(this);

    protected override void OnDisable() => The.GameManager?.UnsubscribeForUpdate(this);
}
