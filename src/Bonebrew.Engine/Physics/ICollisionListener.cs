namespace Bonebrew.Engine.Physics;

/// <summary>
/// A component on a rigidbody's object that hears when the body starts and stops touching solid
/// colliders (the ground plane is not a collider and is not reported). Calls come at the end of
/// the fixed step, after the trigger events.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collider other);

    void OnCollisionExit(Collider other);
}
