namespace Bonebrew.Engine.Tweens;

/// <summary>
/// The entry point for game code: makes tweens, sequences and delayed calls on the current
/// <see cref="TweenManager"/> and ends them by id or target. Times are in seconds.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// <see cref="TweenManager.Current"/>, else the running engine's tween system; throws with a clear
    /// message when there is neither.
    /// </summary>
    public static TweenManager Manager => TweenManager.Current ?? Engine.Current?.GetSystem<TweenManager>() ?? throw new InvalidOperationException(
        "No tween manager is current: add a TweenManager to the engine with AddSystem, or set TweenManager.Current (tests create their own).");

    /// <inheritdoc cref="TweenManager.To{T}(Func{T}, Action{T}, T, float)"/>
    public static Tween To<T>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct => Manager.To(getter, setter, end, duration);

    /// <inheritdoc cref="TweenManager.To{T}(object, Func{object, T}, Action{object, T}, T, float)"/>
    public static Tween To<T>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration)
        where T : struct => Manager.To(target, getter, setter, end, duration);

    /// <inheritdoc cref="TweenManager.Value{T}"/>
    public static Tween Value<T>(T from, T to, float duration, Action<T> onValue)
        where T : struct => Manager.Value(from, to, duration, onValue);

    /// <inheritdoc cref="TweenManager.Sequence"/>
    public static Sequence Sequence() => Manager.Sequence();

    /// <inheritdoc cref="TweenManager.DelayedCall"/>
    public static Tween DelayedCall(float seconds, Action action, bool unscaled = false) => Manager.DelayedCall(seconds, action, unscaled);

    /// <inheritdoc cref="TweenManager.Kill(object, bool)"/>
    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    /// <inheritdoc cref="TweenManager.KillAll"/>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <inheritdoc cref="TweenManager.Complete(object)"/>
    public static int Complete(object targetOrId) => Manager.Complete(targetOrId);

    /// <inheritdoc cref="TweenManager.IsTweening"/>
    public static bool IsTweening(object targetOrId, bool playingOnly = false) => Manager.IsTweening(targetOrId, playingOnly);
}
