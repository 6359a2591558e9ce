namespace Bonebrew.Engine.Physics;

/// <summary>
/// A component that hears trigger contacts of the colliders on its object (or on the colliders of
/// the rigidbody on its object). Calls come at the end of each fixed step: enter on the first step
/// two colliders overlap, stay on every later step they still do, exit on the first step they no
/// longer do or one of them was disabled or destroyed. Whether the other one is a trigger is
/// <see cref="Collider.IsTrigger"/>.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other);

    void OnTriggerExit(Collider other);
}
