using System.Numerics;

namespace Bonebrew.Engine.Animation;

/// <summary>
/// Topples a model over while it is dead and stands it back up when it lives again. Dead means the
/// animator's bool <see cref="DeadParameter"/> is true, or the trigger <see cref="DeathTrigger"/> was
/// set more recently than <see cref="ReviveTrigger"/>. The fall accelerates like a drop and takes
/// <see cref="FallTime"/> seconds. It owns the local rotation of <see cref="Target"/> (its own object
/// by default).
/// </summary>
public sealed class DeathFallMotion : Component
{
    private Animator? _animator;
    private Transform? _target;
    private Quaternion _rest;
    private int _deadHash;
    private int _deathHash;
    private int _reviveHash;
    private bool _latched;
    private float _progress;

    /// <summary>Default "Dead".</summary>
    public string DeadParameter { get; set; } = "Dead";

    /// <summary>Default "Death".</summary>
    public string DeathTrigger { get; set; } = "Death";

    /// <summary>Default "Revive".</summary>
    public string ReviveTrigger { get; set; } = "Revive";

    public Transform? Target { get; set; }

    /// <summary>How far it topples, in degrees. Default 90 (flat on the ground).</summary>
    public float Angle { get; set; } = 90f;

    /// <summary>Local axis of the fall. Default -x (falls backwards).</summary>
    public Vector3 Axis { get; set; } = -Vector3.UnitX;

    /// <summary>Seconds to fall (and to stand up again). Default 0.5.</summary>
    public float FallTime { get; set; } = 0.5f;

    /// <summary>0 standing, 1 lying.</summary>
    public float Progress => _progress;

    public bool IsDead => (_animator != null && _animator.GetBool(_deadHash)) || _latched;

    protected internal override void Start()
    {
        _animator = GetComponentInParent<Animator>() ?? GetComponentInChildren<Animator>();
        _target = Target ?? Transform;
        _rest = _target.LocalRotation;
        _deadHash = Animator.StringToHash(DeadParameter);
        _deathHash = Animator.StringToHash(DeathTrigger);
        _reviveHash = Animator.StringToHash(ReviveTrigger);
        if (_animator != null)
        {
            _animator.TriggerSet += OnTrigger;
        }
    }

    protected internal override void OnDestroy()
    {
        if (_animator != null)
        {
            _animator.TriggerSet -= OnTrigger;
        }
    }

    protected internal override void LateUpdate()
    {
        if (_target == null || _target.SceneObject.IsDestroyed)
        {
            return;
        }

        var step = FallTime > 0f ? Engine.Clock.FrameDeltaTime / FallTime : 1f;
        var goal = IsDead ? 1f : 0f;
        if (_progress == goal)
        {
            return;
        }

        _progress = MathX.MoveTowards(_progress, goal, step);
        // Accelerating like a drop on the way down; the same curve backwards on the way up.
        _target.LocalRotation = _rest * MathX.AngleAxis(Angle * _progress * _progress, Axis);
    }

    private void OnTrigger(int hash)
    {
        if (hash == _deathHash)
        {
            _latched = true;
        }
        else if (hash == _reviveHash)
        {
            _latched = false;
        }
    }
}
