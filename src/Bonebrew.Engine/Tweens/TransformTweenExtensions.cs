using System.Numerics;

namespace Bonebrew.Engine.Tweens;

/// <summary>
/// Tweens of a <see cref="Transform"/> on the current manager. Each has the transform as its target,
/// so <c>transform.KillTweens()</c> or <see cref="Tweens.Kill"/> stops them, and they stop quietly
/// once the object is destroyed. Local values are relative to the parent; rotations turn along the
/// shorter arc except <see cref="TweenLocalEulerAngles"/>, which can spin past 180 degrees.
/// Times are in seconds, angles in degrees.
/// </summary>
public static class TransformTweenExtensions
{
    // PERF: static accessors with the transform as state, so making a tween allocates no closure.
    private static readonly Func<object, Vector3> s_getPosition = static o => ((Transform)o).Position;
    private static readonly Action<object, Vector3> s_setPosition = static (o, v) => ((Transform)o).Position = v;
    private static readonly Func<object, Vector3> s_getLocalPosition = static o => ((Transform)o).LocalPosition;
    private static readonly Action<object, Vector3> s_setLocalPosition = static (o, v) => ((Transform)o).LocalPosition = v;
    private static readonly Func<object, Vector3> s_getLocalScale = static o => ((Transform)o).LocalScale;
    private static readonly Action<object, Vector3> s_setLocalScale = static (o, v) => ((Transform)o).LocalScale = v;
    private static readonly Func<object, Quaternion> s_getRotation = static o => ((Transform)o).Rotation;
    private static readonly Action<object, Quaternion> s_setRotation = static (o, v) => ((Transform)o).Rotation = v;
    private static readonly Func<object, Quaternion> s_getLocalRotation = static o => ((Transform)o).LocalRotation;
    private static readonly Action<object, Quaternion> s_setLocalRotation = static (o, v) => ((Transform)o).LocalRotation = v;
    private static readonly Func<object, Vector3> s_getLocalEuler = static o => ((Transform)o).LocalEulerAngles;
    private static readonly Action<object, Vector3> s_setLocalEuler = static (o, v) => ((Transform)o).LocalRotation = MathX.Euler(v);

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.Manager.To(transform, s_getPosition, s_setPosition, end, duration);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.Manager.To(transform, s_getLocalPosition, s_setLocalPosition, end, duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tweens.Manager.To(transform, s_getLocalScale, s_setLocalScale, end, duration);

    /// <summary>Scales the local scale to <paramref name="end"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Turns the world rotation to <paramref name="end"/>.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Tweens.Manager.To(transform, s_getRotation, s_setRotation, end, duration);

    /// <summary>Turns the local rotation to <paramref name="end"/>.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Tweens.Manager.To(transform, s_getLocalRotation, s_setLocalRotation, end, duration);

    /// <summary>
    /// Turns the local Euler angles to <paramref name="endDegrees"/> axis by axis, so turns of 360 degrees
    /// and more spin all the way; with <see cref="Tween.SetRelative"/> the end is added to the current angles.
    /// </summary>
    public static Tween TweenLocalEulerAngles(this Transform transform, Vector3 endDegrees, float duration) =>
        Tweens.Manager.To(transform, s_getLocalEuler, s_setLocalEuler, endDegrees, duration);

    /// <summary>Punches the local position along <paramref name="punch"/> and back (see <see cref="TweenManager.Punch"/>).</summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Tweens.Manager.Punch(transform, s_getLocalPosition, s_setLocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="punch"/> and back.</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Tweens.Manager.Punch(transform, s_getLocalScale, s_setLocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by <paramref name="punchDegrees"/> (Euler) and back.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punchDegrees, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Tweens.Manager.PunchRotation(transform, s_getLocalRotation, s_setLocalRotation, punchDegrees, duration, vibrato, elasticity);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis (see <see cref="TweenManager.Shake"/>).</summary>
    public static Tween ShakePosition(this Transform transform, Vector3 strength, float duration, float vibrato = 10f, float randomness = 0.5f, bool fadeOut = true) =>
        Tweens.Manager.Shake(transform, s_getLocalPosition, s_setLocalPosition, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> per axis.</summary>
    public static Tween ShakeScale(this Transform transform, Vector3 strength, float duration, float vibrato = 10f, float randomness = 0.5f, bool fadeOut = true) =>
        Tweens.Manager.Shake(transform, s_getLocalScale, s_setLocalScale, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strengthDegrees"/> (Euler) per axis.</summary>
    public static Tween ShakeRotation(this Transform transform, Vector3 strengthDegrees, float duration, float vibrato = 10f, float randomness = 0.5f, bool fadeOut = true) =>
        Tweens.Manager.ShakeRotation(transform, s_getLocalRotation, s_setLocalRotation, strengthDegrees, duration, vibrato, randomness, fadeOut);

    /// <summary>Jumps the world position to <paramref name="end"/> in <paramref name="jumps"/> hops of <paramref name="height"/> units.</summary>
    public static Tween JumpTo(this Transform transform, Vector3 end, float height, int jumps, float duration) =>
        Tweens.Manager.Jump(transform, s_getPosition, s_setPosition, end, height, jumps, duration);

    /// <summary>Jumps the local position to <paramref name="end"/> in <paramref name="jumps"/> hops of <paramref name="height"/> units along the parent's up.</summary>
    public static Tween JumpToLocal(this Transform transform, Vector3 end, float height, int jumps, float duration) =>
        Tweens.Manager.Jump(transform, s_getLocalPosition, s_setLocalPosition, end, height, jumps, duration);

    /// <summary>Ends every tween targeting this transform; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens.Manager.Kill(transform, complete);
}
