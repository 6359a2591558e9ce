using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>Where a ray or a swept shape first touched a collider.</summary>
public struct RaycastHit
{
    /// <summary>The contact point on the collider's surface, in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at the contact, unit length, pointing back at the caster.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>How far the ray or shape travelled before touching, in world units.</summary>
    public float Distance { get; internal set; }

    /// <summary>The collider hit; null in an empty hit.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The rigidbody the collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public override readonly string ToString() => $"hit {Collider} at {Point}, normal {Normal}, distance {Distance}";
}
