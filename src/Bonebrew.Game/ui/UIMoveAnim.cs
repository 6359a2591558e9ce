using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// Jumps the element to <see cref="moveFrom"/>, waits <see cref="initialDelay"/>, then moves it to
/// <see cref="moveTo"/> (anchored positions, canvas units); the whole repeats
/// <see cref="loopCount"/> times with <see cref="loopType"/>.
/// </summary>
public class UIMoveAnim : UIElement
{
    private Action? _jumpToStart;
    private bool _initialRemembered;

    public Vector2 moveTo;

    public Vector2 moveFrom;

    /// <summary>Use the element's anchored position the first time it plays as <see cref="moveTo"/>. Default false.</summary>
    public bool moveToInitial;

    public LoopType loopType = LoopType.Yoyo;

    /// <summary>How many times the move plays (-1 forever). Default 1.</summary>
    public int loopCount = 1;

    /// <summary>Wait at <see cref="moveFrom"/> before moving, in seconds. Default 0.</summary>
    public float initialDelay;

    protected override Tween CreateAnimation()
    {
        var rect = RectTransform.GetOrAdd(SceneObject);
        if (moveToInitial && !_initialRemembered)
        {
            moveTo = rect.AnchoredPosition;
            _initialRemembered = true;
        }

        return Tweens.Sequence()
            .AppendCallback(_jumpToStart ??= JumpToStart)
            .AppendInterval(initialDelay >= 0 ? initialDelay : 0f)
            .Append(Tweens.To(rect, UIAccess.GetAnchoredPosition, UIAccess.SetAnchoredPosition, moveTo, Duration))
            .SetLoops(loopCount, loopType);
    }

    private void JumpToStart() => RectTransform.GetOrAdd(SceneObject).AnchoredPosition = moveFrom;
}
