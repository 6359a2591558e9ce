namespace Bonebrew.Game.Util;

/// <summary>Holds its object at <see cref="targetRotation"/> (Euler degrees) late in each frame, whatever its parent does.</summary>
public sealed class FixedRotation : Component
{
    public Vector3 targetRotation;

    public void SetFixedRotation(Vector3 angles) => targetRotation = angles;

    protected override void LateUpdate() => Transform.Rotation = MathX.Euler(targetRotation);
}
