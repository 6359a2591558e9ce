using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.World;

/// <summary>One edge pointer: an arrow that turns towards its target, with the target's icon.</summary>
public sealed class UIPointer : Component
{
    public CanvasGroup? canvasGroup;

    public Image? icon;

    /// <summary>The arrow, turned towards the target.</summary>
    public RectTransform? arrow;

    /// <summary>The target it points at, or null while unused.</summary>
    public IPointable? Target { get; internal set; }

    /// <summary>The pointer's own rect, placed by the manager.</summary>
    public RectTransform Rect => RectTransform.GetOrAdd(SceneObject);

    /// <summary>The pointer's alpha now.</summary>
    public float Alpha => canvasGroup?.Alpha ?? 0f;
}
