using Bonebrew.Game.Character;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Units;

/// <summary>
/// The player character's fight check: it answers whether a target is held within attack range,
/// and, when it controls the camera, keeps the camera following the character's current target.
/// </summary>
public class EngageComponent : Component
{
    /// <summary>Where this component runs among the character's components.</summary>
    public const int OrderIndex = 1;

#pragma warning disable IDE1006 // The documented field names.
    protected CombatComponent? _combat;
    protected SceneObject? _lastTarget;
#pragma warning restore IDE1006

    /// <summary>Whether the camera follows the character's target too.</summary>
    public bool controlCamera;

    /// <summary>The camera the target is handed to; the scene's camera manager unless set.</summary>
    public CameraManager? cameraManager;

    /// <summary>The scene object last handed to the camera, or null.</summary>
    public SceneObject? LastTarget => _lastTarget;

    /// <summary>True when the combat component holds a target within attack range; also updates the camera's follow targets.</summary>
    public bool DoAction()
    {
        _combat ??= GetComponent<CombatComponent>();
        if (_combat == null)
        {
            return false;
        }

        var engaged = _combat.HasTarget && _combat.InAttackRange();
        if (controlCamera)
        {
            UpdateCamera(_combat.HasTarget ? _combat.Target!.SceneObject : null);
        }

        return engaged;
    }

    protected override void Awake() => _combat = GetComponent<CombatComponent>();

    private void UpdateCamera(SceneObject? target)
    {
        var camera = cameraManager ?? The.CameraManager;
        if (target == _lastTarget)
        {
            return;
        }

        if (_lastTarget != null)
        {
            camera?.RemoveFollowTarget(_lastTarget);
        }

        if (target != null)
        {
            camera?.AddFollowTarget(target);
        }

        _lastTarget = target;
    }
}
