/*
 * Supplies the rotation step for FromToAnimation, which interpolates each angle separately before
 * the conversion here, so 0 to 360 is a full turn.
 */
namespace Bonebrew.Game.UI.Anim;

/// <summary>Turns its target between two sets of Euler angles in degrees (local ones with <see cref="localRotation"/>).</summary>
public sealed class FromToRotate : FromToAnimation
{
    public bool localRotation = true;

    public override void UpdateTransform(Vector3 value)
    {
        var rotation = MathX.Euler(value);
        if (localRotation)
        {
            Target.LocalRotation = rotation;
        }
        else
        {
            Target.Rotation = rotation;
        }
    }

    public override Vector3 GetCurrentTransformValue()
    {
        var angles = MathX.ToEuler(localRotation ? Target.LocalRotation : Target.Rotation);
        return new Vector3(Wrap(angles.X), Wrap(angles.Y), Wrap(angles.Z));
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps its sign, leaving a value between -360 and 360; one more turn brings
        // it within -180 to 180, so 270 becomes -90.
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
