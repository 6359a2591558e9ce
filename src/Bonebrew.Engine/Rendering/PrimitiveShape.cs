namespace Bonebrew.Engine.Rendering;

/// <summary>
/// The built-in shapes a <see cref="MeshRenderer"/> can draw, each centred on its object's origin:
/// a cube of side 1; a sphere of diameter 1; a cylinder and a cone of base diameter 1 and height 1
/// along y (the cone's tip at +0.5); a capsule of diameter 1 and height 2 along y; a plane of 1 × 1
/// in x and z facing up (+y).
/// </summary>
public enum PrimitiveShape
{
    Cube = 0,
    Sphere = 1,
    Cylinder = 2,
    Cone = 3,
    Capsule = 4,
    Plane = 5,
}
