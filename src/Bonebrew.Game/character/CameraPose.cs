namespace Bonebrew.Game.Character;

/// <summary>Where a fixed camera stands and which way it looks, in world space.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>The direction the camera looks along.</summary>
    public Vector3 Forward => MathX.Rotate(Rotation, MathX.Forward);
}
