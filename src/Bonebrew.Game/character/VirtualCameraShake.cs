using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Tweens;

namespace Bonebrew.Game.Character;

/// <summary>
/// A one-off shake of the virtual camera on the same object: its noise gain follows
/// <see cref="shakeStrengthCurve"/> from 0 to 1 over <see cref="shakeDuration"/> seconds. The
/// camera's own noise amplitude sets how wild a gain of 1 is.
/// </summary>
public sealed class VirtualCameraShake : Component
{
    private VirtualCamera? _virtualCamera;
    private Tween _tween;

    /// <summary>Noise gain over the shake's progress (0 to 1). Default a sharp rise that dies away.</summary>
    public AnimationCurve shakeStrengthCurve = new(new Keyframe(0f, 0f), new Keyframe(0.08f, 1f), new Keyframe(1f, 0f));

    /// <summary>Length of a shake in seconds. Default 3.</summary>
    public float shakeDuration = 3f;

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => _tween.IsActive;

    /// <summary>Starts a shake; one already running starts over.</summary>
    public void Shake()
    {
        var camera = _virtualCamera ??= GetComponent<VirtualCamera>();
        if (camera == null)
        {
            Log.Warning($"`{SceneObject.Name}`: {nameof(VirtualCameraShake)} has no virtual camera on its object to shake.");
            return;
        }

        if (!(shakeDuration > 0f))
        {
            Log.Warning($"`{SceneObject.Name}`: shake duration {shakeDuration} is not above 0; the shake is skipped.");
            return;
        }

        if (_tween.IsActive)
        {
            Tweens.Kill(this);
        }

        // Linear, so the curve alone shapes the shake; the delegate is made once per shake, not per frame.
        _tween = Tweens.Value(0f, 1f, shakeDuration, SetStrength).SetEase(Ease.Linear).SetTarget(this);
        SetStrength(0f);
    }

    protected override void Awake() => _virtualCamera = GetComponent<VirtualCamera>();

    protected override void OnDestroy()
    {
        if (_tween.IsActive)
        {
            Tweens.Kill(this);
        }
    }

    private void SetStrength(float progress)
    {
        if (_virtualCamera is { IsDestroyed: false } camera)
        {
            camera.AmplitudeGain = MathF.Max(0f, shakeStrengthCurve.Evaluate(progress));
        }
    }
}
