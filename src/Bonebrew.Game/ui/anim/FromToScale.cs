namespace Bonebrew.Game.UI.Anim;

/// <summary>Scales its target between two local scales (an interface element's rect scale follows x and y).</summary>
public sealed class FromToScale : FromToAnimation
{
    public override void UpdateTransform(Vector3 value)
    {
        Target.LocalScale = value;
        if (Target.SceneObject.GetComponent<Bonebrew.Engine.UI.RectTransform>() is { } rect)
        {
            rect.Scale = new Vector2(value.X, value.Y);
        }
    }

    public override Vector3 GetCurrentTransformValue() => Target.LocalScale;
}
