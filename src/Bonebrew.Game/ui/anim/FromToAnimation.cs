using Bonebrew.Engine.Tweens;

namespace Bonebrew.Game.UI.Anim;

/// <summary>A from-to animation of a node's position, rotation or scale between <see cref="from"/> and <see cref="to"/>, or along curves.</summary>
public abstract class FromToAnimation : FromToTimer
{
    public bool useCurve;

    public bool separateAxes;

    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public AnimationCurve curveX = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public AnimationCurve curveY = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public AnimationCurve curveZ = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public EasingFunction.Ease ease = EasingFunction.Ease.Linear;

    public Vector3 from;

    public Vector3 to = Vector3.One;

    public FromToLoopType loopType = FromToLoopType.Yoyo;

    public Transform? customTransform;

    /// <summary>The animated object; <see cref="customTransform"/>, else this object, when not set.</summary>
    public SceneObject? target;

    /// <summary>The node the value is applied to.</summary>
    protected Transform Target => target?.Transform ?? customTransform ?? Transform;

    /// <summary>The value at progress <paramref name="t"/>.</summary>
    public Vector3 Evaluate(float t)
    {
        if (useCurve)
        {
            return separateAxes ? new Vector3(curveX.Evaluate(t), curveY.Evaluate(t), curveZ.Evaluate(t)) : new Vector3(curve.Evaluate(t));
        }

        return from + ((to - from) * Math.Clamp(t, 0f, 1f));
    }

    public override void SendUpdate(float time) => UpdateTransform(Evaluate(time));

    public override void CompleteStep()
    {
        base.CompleteStep();
        if (loopType == FromToLoopType.Yoyo)
        {
            reverse = !reverse;
        }
    }

    public override void FastForward()
    {
        if (Enabled)
        {
            SendUpdate(0f);
        }

        base.FastForward();
    }

    /// <summary>Applies <paramref name="value"/> to the target.</summary>
    public abstract void UpdateTransform(Vector3 value);

    /// <summary>Reads the animated property back.</summary>
    public abstract Vector3 GetCurrentTransformValue();

    protected override void Start()
    {
        easing = EasingFunction.GetEasingFunction(useCurve ? EasingFunction.Ease.Linear : ease);
    }

    protected override float EndT() => loopType == FromToLoopType.Restart ? 1f : 0f;
}
