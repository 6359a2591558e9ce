namespace Bonebrew.Game.World;

/// <summary>What the map generator needs to know of a decoration template: whether it has meshes or colliders, and its meshes' box in its own space.</summary>
public readonly record struct DecorationShape(bool HasMeshes, bool HasColliders, Bounds MeshBounds);
