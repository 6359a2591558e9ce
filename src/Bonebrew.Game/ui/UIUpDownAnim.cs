using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// Moves the element from <see cref="moveFrom"/> to <see cref="moveTo"/> (offsets from where it
/// first stood when <see cref="relative"/>), back and forth forever when <see cref="loop"/>. It fires
/// no start or completion events.
/// </summary>
public class UIUpDownAnim : UIElement
{
    private Vector2 _origin;
    private bool _originRemembered;

    public bool relative = true;

    public bool loop = true;

    /// <summary>Keep a running tween when activated again instead of restarting it. Default true.</summary>
    public bool continous = true;

    public Vector2 moveTo;

    public Vector2 moveFrom;

    protected override bool RegistersCallbacks => false;

    protected override bool KeepsRunningTween => continous;

    protected override Tween CreateAnimation()
    {
        var rect = RectTransform.GetOrAdd(SceneObject);
        // The origin is taken once, so replays do not drift by the offset each time.
        if (!_originRemembered)
        {
            _origin = rect.AnchoredPosition;
            _originRemembered = true;
        }

        var offset = relative ? _origin : Vector2.Zero;
        rect.AnchoredPosition = offset + moveFrom;
        var tween = Tweens.To(rect, UIAccess.GetAnchoredPosition, UIAccess.SetAnchoredPosition, offset + moveTo, Duration);
        return loop ? tween.SetLoops(-1, LoopType.Yoyo) : tween;
    }
}
