using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.Util;

/// <summary>Tween helpers: the scale-pop toggle of interface buttons and pack offers, and destroy or deactivate on completion.</summary>
public static class TweenExtensions
{
    /// <summary>Seconds of the pop in and out.</summary>
    public const float ToggleTime = 0.25f;

    private static readonly Func<object, Vector3> s_getScale = static o => ((Transform)o).LocalScale;
    private static readonly Action<object, Vector3> s_setScale = static (o, v) =>
    {
        var node = (Transform)o;
        node.LocalScale = v;
        // An interface element draws with its rect's scale.
        if (node.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.Scale = new Vector2(v.X, v.Y);
        }
    };

    /// <summary>
    /// On: activates the object (with <paramref name="handleGOActivation"/>) and pops its scale from 0 to
    /// <paramref name="defaultScale"/> with an overshoot. Off: shrinks it to 0 with an anticipation and
    /// then deactivates it (with <paramref name="handleGOActivation"/>). Either stops the running one, so
    /// toggling on during a shrink grows it again from 0 and leaves it active.
    /// </summary>
    public static Tween ToggleWithScaleAnim(this Transform node, bool on, bool handleGOActivation, Vector3 defaultScale)
    {
        ArgumentNullException.ThrowIfNull(node);
        Tweens.Kill(node);
        if (on)
        {
            if (handleGOActivation)
            {
                node.SceneObject.SetActive(true);
            }

            s_setScale(node, Vector3.Zero);
            return Tweens.Manager.To(node, s_getScale, s_setScale, defaultScale, ToggleTime).SetEase(Ease.OutBack);
        }

        var tween = Tweens.Manager.To(node, s_getScale, s_setScale, Vector3.Zero, ToggleTime).SetEase(Ease.InBack);
        return handleGOActivation ? tween.DisableOnComplete(node.SceneObject) : tween;
    }

    /// <summary>Destroys <paramref name="target"/> when <paramref name="tween"/> completes.</summary>
    public static Tween DestroyOnComplete(this Tween tween, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return tween.OnComplete(() =>
        {
            if (!target.IsDestroyed)
            {
                target.Destroy();
            }
        });
    }

    /// <summary>Deactivates <paramref name="target"/> when <paramref name="tween"/> completes.</summary>
    public static Tween DisableOnComplete(this Tween tween, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return tween.OnComplete(() =>
        {
            if (!target.IsDestroyed)
            {
                target.SetActive(false);
            }
        });
    }
}
