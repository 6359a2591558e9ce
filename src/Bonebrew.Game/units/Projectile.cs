using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Units;

/// <summary>
/// A pooled shot of a projectile ability. Launched by <see cref="Setup"/>, it flies in the engine's
/// fixed step along its <see cref="trajectory"/>, strikes the first living enemy (or solid scenery)
/// its trigger touches and hands the hit to its ability, shows its impact visual in the caster's
/// team colours and goes back to its pool. It ends silently past its travel limit or when a homing
/// shot reaches its aim point, and with an impact a quarter second after its flight time.
/// </summary>
public class Projectile : Component, IPoolable, ITriggerListener
{
    /// <summary>Seconds past the flight time after which an untouched shot impacts where it is.</summary>
    public const float TimeoutMargin = 0.25f;

    /// <summary>Shortest flight time of an arcing shot (point-blank), in seconds.</summary>
    public const float MinFlyTime = 0.15f;

    /// <summary>How close a homing shot must come to its aim point to count as arrived, in world units.</summary>
    public const float HomingArrival = 0.01f;

    /// <summary>How the shot flies. Default <see cref="Trajectory.Straight"/>.</summary>
    public Trajectory trajectory = Trajectory.Straight;

    /// <summary>Arc height at full range, in world units (arcing trajectories); default 5.</summary>
    public float maxArcHeight = 5f;

    /// <summary>Sideways offset along world x over the flight's progress 0..1 (<see cref="Trajectory.Curve"/>); none: 0.</summary>
    public AnimationCurve? horizontalCurve;

    /// <summary>Upward offset over the flight's progress 0..1 (<see cref="Trajectory.Curve"/>); none: 0.</summary>
    public AnimationCurve? verticalCurve;

    /// <summary>Whether the body turns along its movement.</summary>
    public bool rotateTowardsVelocity;

    /// <summary>Flight time in seconds: the whole flight for straight and homing shots, the upper bound at full range for the timed ones; default 10.</summary>
    public float maxFlyTime = 10f;

    /// <summary>The impact visual; none: <see cref="ProjectileTemplates.DefaultHitEffect"/>.</summary>
    public Template? hitEffectPrefab;

    /// <summary>Distance per physics step, in world units (straight and homing shots); default 0.2.</summary>
    public float speed = 0.2f;

    /// <summary>Distance from the start beyond which the shot is dropped silently, in world units; default 100.</summary>
    public float maxTravelDistance = 100f;

    /// <summary>The template this instance was spawned from, so it returns to the right pool.</summary>
    public Template? prefab;

    private readonly List<TeamEffect> _teamEffects = [];
    private Rigidbody? _rb;
    private bool _initialized;
    private bool _inFlight;
    private bool _defaultHitLooked;
    private Template? _defaultHit;
    private int _team;
    private float _flyTime;
    private float _elapsedFlyTime;
    private float _arcHeight;
    private float _startDistToTarget;
    private int _steps;
    private Vector3 _direction;
    private Vector3 _startPos;
    private Vector3 _endPos;
    private Vector3 _position;
    private Vector3 _prevPosition;
    private Ability? _ability;
    private ITargetable? _attacker;
    private ITargetable? _target;

    /// <summary>Told once per shot how it ended: true for an impact (with visual), false for a silent discard.</summary>
    public event Action<Projectile, bool>? onFinished;

    /// <summary>Told of every shot that ends, like <see cref="onFinished"/> (the sound of the battle listens).</summary>
    public static event Action<Projectile, bool>? AnyFinished;

    public ITargetable? OriginalTarget => _target;

    public ITargetable? Attacker => _attacker;

    public int Team => _team;

    /// <summary>Flight time in use, in seconds.</summary>
    public float FlyTime => _flyTime;

    /// <summary>Seconds flown so far.</summary>
    public float ElapsedFlyTime => _elapsedFlyTime;

    /// <summary>Arc height in use, in world units.</summary>
    public float ArcHeight => _arcHeight;

    public bool InFlight => _inFlight;

    public bool IsParabolic => trajectory == Trajectory.Parabolic;

    public bool IsCurve => trajectory == Trajectory.Curve;

    public bool ShowSpeedInInspector => trajectory is Trajectory.Straight or Trajectory.Homing;

    /// <summary>Launches the shot from where it stands, along its facing, at <paramref name="target"/>'s chest.</summary>
    public void Setup(int team, ITargetable attacker, ITargetable target, Ability ability)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(ability);
        if (!_initialized)
        {
            _initialized = true;
            SceneObject.GetComponentsInChildren(_teamEffects, includeInactive: true);
            _rb = GetComponent<Rigidbody>();
        }

        for (var i = 0; i < _teamEffects.Count; i++)
        {
            _teamEffects[i].Setup(team);
        }

        _team = team;
        _target = target;
        _attacker = attacker;
        _ability = ability;
        _direction = MathX.Rotate(Transform.Rotation, Vector3.UnitZ);
        _startPos = Transform.Position;
        _position = _startPos;
        _prevPosition = _startPos;
        _endPos = target.GetPosition(UnitBone.Chest);
        _elapsedFlyTime = 0;
        _steps = 0;
        _startDistToTarget = Vector3.Distance(_endPos, _startPos);
        if (trajectory is Trajectory.Parabolic or Trajectory.Curve or Trajectory.HomingParabolic)
        {
            var range = ability.Range;
            var share = range > 0 ? _startDistToTarget / range : 1f;
            var topArc = Math.Max(maxArcHeight, 1f);
            var topTime = Math.Max(maxFlyTime, MinFlyTime);
            _arcHeight = Math.Clamp(1f + (share * (maxArcHeight - 1f)), 1f, topArc);
            _flyTime = Math.Clamp(MinFlyTime + (share * (maxFlyTime - MinFlyTime)), MinFlyTime, topTime);
        }
        else
        {
            _arcHeight = 0;
            _flyTime = maxFlyTime;
        }

        _inFlight = true;
    }

    public void OnSpawn()
    {
        SceneObject.SetActive(true);
        // TODO: play the launch sound once sounds are reachable from units.
    }

    public void OnReturn()
    {
        _inFlight = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Back to the pool of its template, without visual or sound.</summary>
    public void Discard()
    {
        if (!_inFlight)
        {
            return;
        }

        _inFlight = false;
        onFinished?.Invoke(this, false);
        AnyFinished?.Invoke(this, false);
        ReturnToPool();
    }

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!_inFlight)
        {
            return;
        }

        var hit = other.GetComponentInParent<ITargetable>();
        if (hit == null)
        {
            // Unit bodies are triggers here too, so only a trigger that is no unit is passed through.
            if (!other.IsTrigger)
            {
                Impact();
            }

            return;
        }

        if (hit.IsAvailable && hit.GetTeamId() != _team)
        {
            _ability?.OnProjectileHit(hit, this);
            Impact();
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void FixedUpdate()
    {
        if (!_inFlight)
        {
            return;
        }

        _elapsedFlyTime += Engine.Clock.FixedDeltaTime;
        if (_elapsedFlyTime >= _flyTime + TimeoutMargin)
        {
            Impact();
            return;
        }

        Move();
        if (!_inFlight)
        {
            return;
        }

        if (Vector3.DistanceSquared(_position, _startPos) > maxTravelDistance * maxTravelDistance)
        {
            Discard();
            return;
        }

        if (rotateTowardsVelocity)
        {
            var moved = _position - _prevPosition;
            if (moved.Length() > 0.00001f)
            {
                SetRotation(MathX.LookRotation(Vector3.Normalize(moved), Vector3.UnitY));
            }

            _prevPosition = _position;
        }
    }

    private void Move()
    {
        var t = _flyTime > 0 ? _elapsedFlyTime / _flyTime : 1f;
        switch (trajectory)
        {
            case Trajectory.Straight:
                // From the start by whole steps, so that float error does not build up over a long flight.
                _steps++;
                MoveTo(_startPos + (_direction * (speed * _steps)));
                break;
            case Trajectory.Homing:
                var aim = (_target?.GetPosition(UnitBone.Root) ?? _endPos) + Vector3.UnitY;
                var from = _position;
                MoveTo(MathX.MoveTowards(from, aim, speed));
                var look = aim - from;
                if (look.LengthSquared() > 1e-10f)
                {
                    SetRotation(MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY));
                }

                if (Vector3.DistanceSquared(_position, aim) <= HomingArrival * HomingArrival)
                {
                    Discard();
                }

                break;
            case Trajectory.Parabolic:
                MoveTo(Bezier(t, _startPos, ((_startPos + _endPos) / 2f) + (Vector3.UnitY * _arcHeight), _endPos));
                break;
            case Trajectory.Curve:
                var c = MathX.Clamp01(t);
                var side = horizontalCurve?.Evaluate(t) ?? 0f;
                var up = verticalCurve?.Evaluate(t) ?? 0f;
                MoveTo(_startPos + ((_endPos - _startPos) * c) + (Vector3.UnitX * side) + (Vector3.UnitY * up));
                break;
            case Trajectory.HomingParabolic:
                var end = (_target?.GetPosition(UnitBone.Root) ?? _endPos) + Vector3.UnitY;
                MoveTo(Bezier(t, _startPos, ((_startPos + end) / 2f) + (Vector3.UnitY * _arcHeight), end));
                break;
            default:
                break;
        }
    }

    private static Vector3 Bezier(float t, Vector3 a, Vector3 m, Vector3 e)
    {
        var u = 1f - t;
        return (u * u * a) + (2f * t * u * m) + (t * t * e);
    }

    private void MoveTo(Vector3 position)
    {
        _position = position;
        if (_rb != null)
        {
            _rb.MovePosition(position);
        }
        else
        {
            Transform.Position = position;
        }
    }

    private void SetRotation(Quaternion rotation)
    {
        if (_rb != null)
        {
            _rb.MoveRotation(rotation);
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    private void Impact()
    {
        if (!_inFlight)
        {
            return;
        }

        // TODO: the impact and hit sounds, once sounds are reachable from units.
        var template = hitEffectPrefab;
        if (template == null)
        {
            // PERF: looked up on this projectile's first impact and kept; pooled shots fly again.
            if (!_defaultHitLooked)
            {
                _defaultHit = Engine.Templates.TryGet(ProjectileTemplates.DefaultHitEffect, out var found) ? found : null;
                _defaultHitLooked = true;
            }

            template = _defaultHit;
        }

        if (template != null)
        {
            var visual = PoolManager.Spawn<PoolableVFX>(template, PoolManager.BattleVisualBatch, PoolManager.BattleVisualBatch);
            visual._prefab = template;
            visual.Transform.Position = _position;
            if (visual is TimedVisual timed)
            {
                timed.Play(Ability.VisualLifetime, _team);
            }
        }

        _inFlight = false;
        onFinished?.Invoke(this, true);
        AnyFinished?.Invoke(this, true);
        ReturnToPool();
    }

    private void ReturnToPool()
    {
        if (prefab != null)
        {
            PoolManager.Return(prefab, this);
        }
        else
        {
            // Not from a pool: nothing takes it back, so it hides itself.
            SceneObject.SetActive(false);
        }
    }
}
