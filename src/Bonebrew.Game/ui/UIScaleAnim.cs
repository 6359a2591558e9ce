using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>Scales the element uniformly from <see cref="start"/> to <see cref="end"/>.</summary>
public class UIScaleAnim : UIElement
{
    private Action? _applyStart;

    public float start;

    public float end = 1f;

    /// <summary>Apply the start scale at once rather than when the tween starts. Default true.</summary>
    public bool instantSet = true;

    protected override Tween CreateAnimation()
    {
        var rect = RectTransform.GetOrAdd(SceneObject);
        var scale = Tweens.To(rect, UIAccess.GetScale, UIAccess.SetScale, new Vector2(end), Duration);
        if (instantSet)
        {
            return scale.From(new Vector2(start));
        }

        return Tweens.Sequence().AppendCallback(_applyStart ??= ApplyStart).Append(scale);
    }

    private void ApplyStart() => RectTransform.GetOrAdd(SceneObject).Scale = new Vector2(start);
}
