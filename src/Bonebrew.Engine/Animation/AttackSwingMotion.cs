using System.Numerics;

namespace Bonebrew.Engine.Animation;

/// <summary>
/// Swings a part (an arm, a weapon) each time its animator's trigger is set: a short wind-up back,
/// a fast strike forward to <see cref="Angle"/> degrees about <see cref="Axis"/>, then a return to
/// rest. It owns the local rotation of <see cref="Target"/> (its own object by default).
/// </summary>
public sealed class AttackSwingMotion : Component
{
    private Animator? _animator;
    private Transform? _target;
    private Quaternion _rest;
    private int _triggerHash;
    private float _elapsed = float.PositiveInfinity;

    /// <summary>The trigger that starts a swing. Default "Hit".</summary>
    public string TriggerParameter { get; set; } = "Hit";

    public Transform? Target { get; set; }

    /// <summary>Strike angle in degrees. Default 80.</summary>
    public float Angle { get; set; } = 80f;

    /// <summary>Local axis of the swing. Default x (a forward overhead swing).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    /// <summary>Length of a whole swing in seconds. Default 0.4.</summary>
    public float Duration { get; set; } = 0.4f;

    /// <summary>True while a swing runs.</summary>
    public bool IsSwinging => _elapsed < Duration;

    /// <summary>The current swing angle in degrees.</summary>
    public float CurrentAngle { get; private set; }

    protected internal override void Start()
    {
        _animator = GetComponentInParent<Animator>() ?? GetComponentInChildren<Animator>();
        _target = Target ?? Transform;
        _rest = _target.LocalRotation;
        _triggerHash = Animator.StringToHash(TriggerParameter);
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
        if (_target == null || _target.SceneObject.IsDestroyed || float.IsPositiveInfinity(_elapsed))
        {
            return;
        }

        _elapsed += Engine.Clock.FrameDeltaTime;
        var t = Duration > 0f ? _elapsed / Duration : 1f;
        CurrentAngle = t >= 1f ? 0f : Angle * Shape(t);
        if (t >= 1f)
        {
            _elapsed = float.PositiveInfinity;
        }

        _target.LocalRotation = _rest * MathX.AngleAxis(CurrentAngle, Axis);
    }

    // Wind up to -35% by 30% of the swing, strike to full by 55%, ease back to rest by the end.
    private static float Shape(float t)
    {
        if (t < 0.3f)
        {
            return -0.35f * MathX.SmoothStep(0f, 1f, t / 0.3f);
        }

        if (t < 0.55f)
        {
            return MathX.LerpUnclamped(-0.35f, 1f, MathX.SmoothStep(0f, 1f, (t - 0.3f) / 0.25f));
        }

        return 1f - MathX.SmoothStep(0f, 1f, (t - 0.55f) / 0.45f);
    }

    private void OnTrigger(int hash)
    {
        if (hash == _triggerHash)
        {
            _elapsed = 0f;
        }
    }
}
