namespace Bonebrew.Engine.Physics;

/// <summary>The primitive a collider resolves to in world space.</summary>
internal enum ShapeKind
{
    /// <summary>A point core with a radius: a sphere.</summary>
    Sphere,

    /// <summary>A segment core with a radius: a capsule.</summary>
    Capsule,

    /// <summary>An oriented box with no radius.</summary>
    Box,
}
