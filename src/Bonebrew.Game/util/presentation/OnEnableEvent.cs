namespace Bonebrew.Game.Util;

/// <summary>Raises <see cref="onEnable"/> each time its object is activated.</summary>
public sealed class OnEnableEvent : Component
{
    public event Action? onEnable;

    /// <summary>Removes this component (bound to events).</summary>
    public void DestroyThisComponent() => Destroy();

    protected override void OnEnable() => onEnable?.Invoke();
}
