namespace Bonebrew.Game.UI.Anim;

/// <summary>Moves its target between two positions (local ones with <see cref="localPosition"/>).</summary>
public sealed class FromToMove : FromToAnimation
{
    public bool localPosition = true;

    public override void UpdateTransform(Vector3 value)
    {
        if (localPosition)
        {
            Target.LocalPosition = value;
        }
        else
        {
            Target.Position = value;
        }
    }

    public override Vector3 GetCurrentTransformValue() => localPosition ? Target.LocalPosition : Target.Position;
}
