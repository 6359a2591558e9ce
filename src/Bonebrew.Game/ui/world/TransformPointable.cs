using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.UI.World;

/// <summary>A pointable for any object: its position plus an offset, with an optional icon; gone with the object.</summary>
public sealed class TransformPointable(Transform target, Vector3 offset, Sprite? icon = null) : IPointable
{
    public Transform Target { get; } = target ?? throw new ArgumentNullException(nameof(target));

    public Vector3 GetPointerTarget() => Target.Position + offset;

    public Sprite? GetPointerIcon() => icon;

    public bool IsPointerTargetAlive => Target.SceneObject is { IsDestroyed: false, IsDestroyPending: false };
}
