using System.Numerics;

namespace Bonebrew.Engine.Animation;

/// <summary>
/// Bobs a model up and down in steps while its animator's speed float is above zero, faster and
/// higher with speed, and settles back to rest when it stops. It owns the local position of
/// <see cref="Target"/> (its own object by default), captured as the rest pose when it starts.
/// </summary>
public sealed class WalkBobMotion : Component
{
    // A step lower than this (in local units) is no step: the model stands at rest.
    private const float RestHeight = 1e-4f;

    private Animator? _animator;
    private Transform? _target;
    private Vector3 _rest;
    private float _phase;
    private float _height;
    private int _speedHash;

    /// <summary>The animator float read as speed, 0 to 1 for a walk and above for a run. Default "Walk_Run".</summary>
    public string SpeedParameter { get; set; } = "Walk_Run";

    /// <summary>Moved part; null moves this object.</summary>
    public Transform? Target { get; set; }

    /// <summary>Height of a step at speed 1, in local units. Default 0.08.</summary>
    public float BobHeight { get; set; } = 0.08f;

    /// <summary>Steps per second at speed 1. Default 2.5.</summary>
    public float StepsPerSecond { get; set; } = 2.5f;

    /// <summary>The current lift above the rest position, in local units.</summary>
    public float Lift { get; private set; }

    protected internal override void Start()
    {
        _animator = GetComponentInParent<Animator>() ?? GetComponentInChildren<Animator>();
        _target = Target ?? Transform;
        _rest = _target.LocalPosition;
        _speedHash = Animator.StringToHash(SpeedParameter);
    }

    protected internal override void LateUpdate()
    {
        if (_target == null || _target.SceneObject.IsDestroyed)
        {
            return;
        }

        var dt = Engine.Clock.FrameDeltaTime;
        var speed = _animator != null ? MathF.Max(0f, _animator.GetFloat(_speedHash)) : 0f;
        var goal = BobHeight * MathF.Min(speed, 1.5f);
        // Ease the step height in and out so starting and stopping never pop.
        _height += (goal - _height) * (1f - MathF.Exp(-dt * 10f));
        if (goal == 0f && _height < RestHeight)
        {
            // The easing alone only ever halves its way down (into denormals, never 0): settle.
            _height = 0f;
        }

        if (speed > 0.01f)
        {
            _phase = (_phase + (dt * StepsPerSecond * MathF.Max(speed, 0.3f) * MathF.PI)) % MathF.Tau;
        }

        Lift = MathF.Abs(MathF.Sin(_phase)) * _height;
        var position = _rest + new Vector3(0f, Lift, 0f);

        // PERF: a model at rest is not moved again, so its colliders and sounds below see no change.
        if (position != _target.LocalPosition)
        {
            _target.LocalPosition = position;
        }
    }
}
