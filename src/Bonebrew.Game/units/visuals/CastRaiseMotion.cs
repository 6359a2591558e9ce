using Bonebrew.Engine.Animation;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// Raises both arms for a spell: "Cast" lifts them and holds them up until "Cast_Finish" (which
/// keeps them up a moment longer, the release) or "Cancel" (which lowers them at once). A
/// "Cast_Finish" without a "Cast" before it lifts and lowers them in one short gesture. It owns the
/// local rotation of <see cref="Left"/> and <see cref="Right"/>.
/// </summary>
public sealed class CastRaiseMotion : Component
{
    private static readonly int s_castHash = Animator.StringToHash("Cast");
    private static readonly int s_finishHash = Animator.StringToHash("Cast_Finish");
    private static readonly int s_cancelHash = Animator.StringToHash("Cancel");

    private Animator? _animator;
    private Quaternion _leftRest;
    private Quaternion _rightRest;
    private bool _holding;
    private float _release;

    public Transform? Left { get; set; }

    public Transform? Right { get; set; }

    /// <summary>How far the arms lift, in degrees about their local x axis. Default 150 (above the head).</summary>
    public float Angle { get; set; } = 150f;

    /// <summary>Seconds to lift the arms all the way (and to lower them). Default 0.2.</summary>
    public float RaiseTime { get; set; } = 0.2f;

    /// <summary>Seconds the arms stay up after the release. Default 0.35.</summary>
    public float ReleaseHold { get; set; } = 0.35f;

    /// <summary>0 with the arms at rest, 1 fully raised.</summary>
    public float Amount { get; private set; }

    protected override void Start()
    {
        _animator = GetComponentInParent<Animator>();
        _leftRest = Left?.LocalRotation ?? Quaternion.Identity;
        _rightRest = Right?.LocalRotation ?? Quaternion.Identity;
        if (_animator != null)
        {
            _animator.TriggerSet += OnTrigger;
        }
    }

    protected override void OnDestroy()
    {
        if (_animator != null)
        {
            _animator.TriggerSet -= OnTrigger;
        }
    }

    protected override void LateUpdate()
    {
        var dt = Engine.Clock.FrameDeltaTime;
        _release = MathF.Max(0f, _release - dt);
        var goal = _holding || _release > 0f ? 1f : 0f;
        if (Amount == goal)
        {
            return;
        }

        Amount = MathX.MoveTowards(Amount, goal, RaiseTime > 0f ? dt / RaiseTime : 1f);
        // Negative about x lifts a hanging arm forwards and up.
        var lift = MathX.AngleAxis(-Angle * MathX.SmoothStep(0f, 1f, Amount), MathX.Right);
        if (Left != null)
        {
            Left.LocalRotation = _leftRest * lift;
        }

        if (Right != null)
        {
            Right.LocalRotation = _rightRest * lift;
        }
    }

    private void OnTrigger(int hash)
    {
        if (hash == s_castHash)
        {
            _holding = true;
        }
        else if (hash == s_finishHash)
        {
            _holding = false;
            _release = ReleaseHold;
        }
        else if (hash == s_cancelHash)
        {
            _holding = false;
            _release = 0f;
        }
    }
}
