using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// Scales the element from <see cref="startScale"/> to <see cref="endScale"/> (x and y; the
/// interface is flat). With <see cref="checkYoyo"/> the object's attention pulse pauses meanwhile.
/// </summary>
public class UIScaleVectorAnim : UIElement
{
    private Action? _restartYoyo;

    public Vector3 startScale = Vector3.Zero;

    public Vector3 endScale = Vector3.One;

    public bool checkYoyo;

    public override void Setup() => RectTransform.GetOrAdd(SceneObject).Scale = new Vector2(startScale.X, startScale.Y);

    protected override Tween CreateAnimation()
    {
        var rect = RectTransform.GetOrAdd(SceneObject);
        var tween = Tweens.To(rect, UIAccess.GetScale, UIAccess.SetScale, new Vector2(endScale.X, endScale.Y), Duration);
        if (!checkYoyo || GetComponent<IUIYoyo>() is not { } yoyo)
        {
            return tween;
        }

        yoyo.StopYoyo();
        return Tweens.Sequence().Append(tween).AppendCallback(_restartYoyo ??= RestartYoyo);
    }

    private void RestartYoyo() => GetComponent<IUIYoyo>()?.StartYoyo();
}
