using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// A decline button that fades in and can only be pressed <see cref="activateRaycastTime"/>
/// seconds into its animation, so that it is not hit by accident.
/// </summary>
public class UINoThanksFade : UIElement
{
    private Action? _makeInteractive;
    private bool _finalRemembered;

    public float startingAlpha;

    public float finalAlpha = 1f;

    public bool useCurrentlySetAsFinal;

    /// <summary>Seconds into the animation at which the element takes input. Default 1.</summary>
    public float activateRaycastTime = 1f;

    protected CanvasGroup Group => GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override Tween CreateAnimation()
    {
        var group = Group;
        if (useCurrentlySetAsFinal && !_finalRemembered)
        {
            finalAlpha = group.Alpha;
            _finalRemembered = true;
        }

        group.Interactable = false;
        group.Alpha = startingAlpha;
        return Tweens.Sequence()
            .Append(Tweens.To(group, UIAccess.GetAlpha, UIAccess.SetAlpha, finalAlpha, Duration))
            .InsertCallback(activateRaycastTime >= 0 ? activateRaycastTime : 0f, _makeInteractive ??= MakeInteractive);
    }

    private void MakeInteractive() => Group.Interactable = true;
}
