using Bonebrew.Game.Core;

namespace Bonebrew.Game.Character;

/// <summary>
/// A stand-alone follower (for a camera outside the rig): keeps <see cref="offset"/> from its
/// target after every update, easing towards it, with its x held within limits around where it
/// started so that the view never slides far sideways.
/// </summary>
public sealed class ConstrainedCameraFollow : Component
{
    private Transform? _target;
    private float _camXPos;
    private bool _hasStart;

    /// <summary>Fraction of the way to the desired position made per second (clamped to a whole step per frame). Default 5.</summary>
    public float followSpeed = 5f;

    /// <summary>From the target to the follower, in world units.</summary>
    public Vector3 offset = new(0f, 14f, -11f);

    /// <summary>x: how far left of its start x the follower may go; y: how far right, in world units.</summary>
    public Vector3 camXPosMinMax = new(10f, 10f, 0f);

    /// <summary>The x the limits are measured from: the target's x plus the offset's when first followed.</summary>
    public float StartX => _camXPos;

    /// <summary>Follows <paramref name="target"/>; the limits are measured from where it stands now.</summary>
    public void SetTarget(Transform? target)
    {
        _target = target;
        _hasStart = false;
        TakeStart();
    }

    protected override void Start()
    {
        // The player character is the follow camera's target.
        _target ??= The.CameraManager?.GetCameraTarget(GameCamera.Follow);
        TakeStart();
    }

    protected override void LateUpdate()
    {
        if (_target == null || _target.SceneObject.IsDestroyed)
        {
            return;
        }

        TakeStart();
        var targetPosition = _target.Position;
        var desired = new Vector3(
            Math.Clamp(targetPosition.X + offset.X, _camXPos - camXPosMinMax.X, _camXPos + camXPosMinMax.Y),
            targetPosition.Y + offset.Y,
            targetPosition.Z + offset.Z);
        var step = MathX.Clamp01(followSpeed * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, desired, step);
    }

    private void TakeStart()
    {
        if (_hasStart || _target == null || _target.SceneObject.IsDestroyed)
        {
            return;
        }

        _camXPos = _target.Position.X + offset.X;
        _hasStart = true;
    }
}
