using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Character;

/// <summary>
/// A trigger volume (a trigger collider on the same object) that switches the named camera when
/// the player character walks in and again when it walks out.
/// </summary>
public sealed class CameraZoneTrigger : Component, ITriggerListener
{
    /// <summary>The layer of the player character's colliders.</summary>
    public const int PlayerLayer = 9;

    public GameCamera setCameraOnEnter = GameCamera.Follow;

    public GameCamera setCameraOnExit = GameCamera.Follow;

    /// <summary>The manager to tell; the scene's one when left empty.</summary>
    public CameraManager? cameraManager;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Layer == PlayerLayer)
        {
            Manager?.SetActiveCamera(setCameraOnEnter);
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Layer == PlayerLayer)
        {
            Manager?.SetActiveCamera(setCameraOnExit);
        }
    }

    private CameraManager? Manager => cameraManager is { IsDestroyed: false } ? cameraManager : The.CameraManager;
}
