namespace Bonebrew.Engine.Tweens;

/// <summary>Whether a tween may still write to its target.</summary>
internal static class TweenTargets
{
    public static bool IsAlive(object? target) => target switch
    {
        null => true,
        Transform transform => !transform.SceneObject.IsDestroyed,
        SceneObject sceneObject => !sceneObject.IsDestroyed,
        Component component => !component.IsDestroyed,
        ITweenTarget custom => custom.IsAlive,
        _ => true,
    };
}
