using Bonebrew.Engine.Cameras;

namespace Bonebrew.Game.Character;

/// <summary>
/// Builds a scene's camera set: the main camera with the rig's brain, the four named virtual
/// cameras (all off until the flow picks one), the combat framing group, the reveal-camera
/// template, and the <see cref="CameraManager"/> that holds them.
/// </summary>
public static class CameraSetup
{
    /// <summary>How long the brain takes to move from one named camera to the next, in seconds.</summary>
    public const float BlendSeconds = 1.2f;

    /// <summary>Vertical field of view of the main and virtual cameras, in degrees.</summary>
    public const float FieldOfView = 50f;

    /// <summary>Largest wobble of a shaken camera at full strength, in degrees.</summary>
    public const float ShakeAmplitude = 1.5f;

    /// <summary>Time constant of the follow camera's chase of its target, in seconds.</summary>
    public const float FollowDamping = 0.25f;

    /// <summary>The template the reveal cameras are made from.</summary>
    public static readonly Template RevealCameraTemplate = new("RevealCamera", static root =>
    {
        var camera = root.AddComponent<VirtualCamera>();
        camera.FieldOfView = FieldOfView;
        camera.FollowOffset = CameraPlacement.FollowOffset(MathX.Forward) * 1.4f;
        camera.FollowDamping = 0f;
    });

    /// <summary>Makes the camera set under <paramref name="parent"/> (the scene's root when null).</summary>
    public static CameraManager Build(Transform? parent = null)
    {
        var root = new SceneObject("Cameras", parent);
        var manager = root.AddComponent<CameraManager>();
        manager.revealCameraPrefab = RevealCameraTemplate;

        var main = new SceneObject("Main Camera", root.Transform);
        var camera = main.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = FieldOfView;
        camera.FarClip = 2000f;
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, BlendSeconds);
        manager.mainCamera = camera;

        var follow = AddVirtual(manager, GameCamera.Follow, "CM Follow", shakes: true);
        follow.FollowOffset = CameraPlacement.FollowOffset(MathX.Forward);
        follow.FollowDamping = FollowDamping;
        AddVirtual(manager, GameCamera.World, "CM World", shakes: false);
        AddVirtual(manager, GameCamera.EnemyBase, "CM EnemyBase", shakes: false);
        AddVirtual(manager, GameCamera.Tower, "CM Tower", shakes: true);

        manager.combatGroup = new SceneObject("Combat Group", root.Transform).AddComponent<TargetGroup>();
        return manager;
    }

    private static VirtualCamera AddVirtual(CameraManager manager, GameCamera key, string name, bool shakes)
    {
        var obj = new SceneObject(name, manager.Transform);
        var camera = obj.AddComponent<VirtualCamera>();
        camera.FieldOfView = FieldOfView;
        camera.Enabled = false;
        if (shakes)
        {
            // Quiet until a shake raises the gain.
            camera.NoiseAmplitude = ShakeAmplitude;
            camera.AmplitudeGain = 0f;
            obj.AddComponent<VirtualCameraShake>();
        }

        manager.cameraMap[key] = camera;
        return camera;
    }
}
