/*
 * Turns the object along the line from camera to object, with world Y as up.
 */
using Bonebrew.Engine.Cameras;

namespace Bonebrew.Game.Util;

/// <summary>Faces away from the main camera late in each frame.</summary>
public sealed class TurnToCamera : Component
{
    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }

        var forward = Transform.Position - camera.Transform.Position;
        // Within 0.00001 units of the camera the old rotation stays, since normalizing a zero
        // vector gives NaN.
        if (forward.LengthSquared() > 1e-10f)
        {
            Transform.Rotation = MathX.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        }
    }
}
