/*
 * Forwards static calls to the objects that do the work and keeps no state of its own. Queries go
 * through World, which looks up the current engine and its active scene on each call, so the same
 * query can read a different world once the active scene changes. Gravity and the layer calls go
 * through Settings, one object per engine, so a change made here reaches the worlds of that
 * engine's other scenes too. ComputePenetration needs neither lookup: it compares the shapes of
 * the two colliders it is given, whichever scenes they belong to.
 */
using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// Shorthand for the physics world of the current engine's active scene, and for the engine's
/// physics settings (gravity, layer matrix). Colliders in other loaded scenes live in those
/// scenes' worlds and are reached through <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public static class Physics
{
    /// <summary>The default layer mask: every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The active scene's world.</summary>
    public static PhysicsWorld World => Engine.RequireCurrent().Scenes.ActiveScene.GetSystem<PhysicsWorld>();

    /// <summary>The current engine's settings.</summary>
    public static PhysicsSettings Settings => PhysicsSettings.For(Engine.RequireCurrent());

    /// <summary>Gravity in units per second squared. Default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        // Hands back a copy of the vector, so changing one component means assigning a whole new
        // vector through the setter.
        get => Settings.Gravity;
        // The settings object checks the value first: a vector holding a non-finite number is
        // logged as an error and the old gravity stays. Assigning (0, NaN, 0) to fresh settings
        // leaves (0, -9.81, 0) in force.
        set => Settings.Gravity = value;
    }

    /// <summary>
    /// Works both ways round: (3, 5) sets bit 5 in the mask of layer 3 and bit 3 in the mask of
    /// layer 5, and passing false for ignore clears both. A layer outside 0 to 31 is logged and
    /// changes nothing. Trigger pairs consult the matrix on each step, so ignoring two layers while
    /// their colliders overlap drops the pair and raises its exit on the next step.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Settings.IgnoreLayerCollision(a, b, ignore);

    /// <summary>
    /// Argument order does not matter, because the setter writes both halves of the matrix. A layer
    /// outside 0 to 31 gives false without a log line; the range test comes before the mask lookup,
    /// since 32 would overrun the array as an index and wrap round to bit 0 as a shift.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => Settings.GetIgnoreLayerCollision(a, b);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.CheckSphere"/>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.CheckSphere(center, radius, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapBox"/>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.CheckBox"/>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.CheckBox(center, halfExtents, orientation, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapCapsule"/>
    public static int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.OverlapCapsule(point1, point2, radius, results, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SphereCastAll"/>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.CapsuleCast"/>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.CapsuleCastAll"/>
    public static int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.CapsuleCastAll(point1, point2, radius, direction, results, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.ComputePenetration"/>
    public static bool ComputePenetration(Collider a, Collider b, out Vector3 direction, out float distance) =>
        PhysicsWorld.ComputePenetration(a, b, out direction, out distance);
}
