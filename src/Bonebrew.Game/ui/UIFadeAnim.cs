using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>Fades the object's canvas group from <see cref="startingAlpha"/> to <see cref="finalAlpha"/>.</summary>
public class UIFadeAnim : UIElement
{
    private Action? _applyStart;
    private bool _finalRemembered;

    public float startingAlpha;

    public float finalAlpha = 1f;

    /// <summary>Use the alpha the group has the first time it plays as <see cref="finalAlpha"/>. Default false.</summary>
    public bool useCurrentlySetAsFinal;

    /// <summary>Apply the start alpha at once rather than when the fade starts. Default true.</summary>
    public bool instantSet = true;

    protected CanvasGroup Group => GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override Tween CreateAnimation()
    {
        var group = Group;
        // Remembered once: a fade cut short by deactivation must not lower the target of the next one.
        if (useCurrentlySetAsFinal && !_finalRemembered)
        {
            finalAlpha = group.Alpha;
            _finalRemembered = true;
        }

        var fade = Tweens.To(group, UIAccess.GetAlpha, UIAccess.SetAlpha, finalAlpha, Duration);
        if (instantSet)
        {
            return fade.From(startingAlpha);
        }

        return Tweens.Sequence().AppendCallback(_applyStart ??= ApplyStart).Append(fade);
    }

    private void ApplyStart() => Group.Alpha = startingAlpha;
}
