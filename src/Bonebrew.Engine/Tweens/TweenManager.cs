using System.Numerics;

namespace Bonebrew.Engine.Tweens;

/// <summary>
/// Owns and updates every tween of one engine, once per frame after routines and async
/// continuations (<see cref="Update"/>, or through the engine as a system). Tweens made during an
/// update join at the end of it and first move in the next one; tweens made outside an update move
/// in the next update. Finished tweens are dropped in place, order kept, and their objects pooled,
/// so the steady state allocates nothing. <see cref="Tweens"/> reaches the current manager.
/// Times are in seconds.
/// </summary>
public sealed class TweenManager : EngineSystem
{
    private readonly List<TweenNode> _active = [];
    private readonly List<TweenNode> _pending = [];
    private readonly Dictionary<Type, Stack<TweenNode>> _pools = [];
    private bool _updating;
    private uint _seed = 0x2545F491u;

    /// <summary>The manager that <see cref="Tweens"/> uses; set by whoever runs the engine (or a test).</summary>
    public static TweenManager? Current { get; set; }

    /// <summary>The ease of tweens that set none, and of <see cref="Ease.Unset"/>. Default <see cref="Ease.OutQuad"/>.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens run on unscaled (real) time. Default false: game time, stopped by time scale 0.</summary>
    public bool DefaultUnscaled { get; set; }

    /// <summary>Whether new tweens end themselves on completion. Default true.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Seeds the cosmetic randomness of shakes, so that runs can be repeated.</summary>
    public uint RandomSeed
    {
        get => _seed;
        set => _seed = value == 0 ? 1u : value;
    }

    /// <summary>Tweens, sequences and delayed calls that are alive at the top level (nested ones are counted in their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            CountAlive(_active, ref count);
            CountAlive(_pending, ref count);
            return count;
        }
    }

    /// <summary>Advances every playing tween: by <paramref name="deltaTime"/> game seconds, or <paramref name="unscaledDeltaTime"/> real seconds for unscaled tweens.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
        {
            Log.Error("Tween manager: `Update` called from inside a tween callback; the nested call was ignored.");
            return;
        }

        deltaTime = Sanitize(deltaTime);
        unscaledDeltaTime = Sanitize(unscaledDeltaTime);
        _updating = true;
        try
        {
            var write = 0;
            var count = _active.Count;
            for (var i = 0; i < count; i++)
            {
                var node = _active[i];
                if (node.Parent == null && !node.Killed)
                {
                    try
                    {
                        node.Advance(node.Unscaled ? unscaledDeltaTime : deltaTime);
                    }
                    catch (Exception e)
                    {
                        Log.Exception($"Tween {node.Describe()} failed and was stopped: ", e);
                        node.Kill();
                    }
                }

                if (!Drop(node))
                {
                    _active[write++] = node;
                }
            }

            _active.RemoveRange(write, count - write);
        }
        finally
        {
            _updating = false;
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            var node = _pending[i];
            if (!Drop(node))
            {
                _active.Add(node);
            }
        }

        _pending.Clear();
    }

    /// <summary>Tweens a value from its current one (read when the tween first plays) to <paramref name="end"/> in <paramref name="duration"/> seconds.</summary>
    public Tween To<T>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct => To(getter, setter, end, duration, RequireOps<T>());

    /// <summary>As <see cref="To{T}(Func{T}, Action{T}, T, float)"/>, with the arithmetic for a type that has none built in.</summary>
    public Tween To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenValueOps<T> ops)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(ops);
        var node = Rent<Tweener<T>>();
        node.Setup(ops, getter, setter, end, CheckDuration(duration));
        return Add(node);
    }

    /// <summary>
    /// Tweens a value of <paramref name="target"/> through static accessors that take it as state,
    /// so that no closure is allocated; the target also becomes the tween's target.
    /// </summary>
    public Tween To<T>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = Rent<Tweener<T>>();
        node.Setup(RequireOps<T>(), target, getter, setter, end, CheckDuration(duration));
        return Add(node);
    }

    /// <summary>A tween of no property: calls <paramref name="onValue"/> with the value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Value<T>(T from, T to, float duration, Action<T> onValue)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var node = Rent<Tweener<T>>();
        node.Setup(RequireOps<T>(), null, onValue, to, CheckDuration(duration));
        node.SetStart(from, writeNow: false);
        return Add(node);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks before the next update.</summary>
    public Sequence Sequence()
    {
        var node = Rent<SequenceNode>();
        Add(node);
        return new Sequence(node);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (real time when <paramref name="unscaled"/>).</summary>
    public Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var node = Rent<DelayedCallNode>();
        node.Setup(CheckDuration(seconds), action);
        node.Unscaled = unscaled;
        return Add(node);
    }

    /// <summary>
    /// Punches a vector of <paramref name="target"/>: out along <paramref name="punch"/> and back,
    /// <paramref name="vibrato"/> half-swings per second (at least one), swinging past the start by
    /// <paramref name="elasticity"/> (0 to 1) of each swing; ends exactly on the start.
    /// </summary>
    public Tween Punch(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f)
    {
        var node = Rent<ShapeTweener>();
        node.Setup(ShapeKind.Punch, target, getter, setter, punch, CheckDuration(duration), vibrato, elasticity, 1, false);
        return Add(node);
    }

    /// <summary>
    /// Shakes a vector of <paramref name="target"/> by up to <paramref name="strength"/> per axis,
    /// <paramref name="vibrato"/> moves per second, <paramref name="randomness"/> from 0 (straight back
    /// and forth) to 1 (random directions), shrinking towards the end when <paramref name="fadeOut"/>.
    /// </summary>
    public Tween Shake(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 strength, float duration, float vibrato = 10f, float randomness = 0.5f, bool fadeOut = true)
    {
        var node = Rent<ShapeTweener>();
        node.Setup(ShapeKind.Shake, target, getter, setter, strength, CheckDuration(duration), vibrato, randomness, 1, fadeOut);
        return Add(node);
    }

    /// <summary>Jumps a position of <paramref name="target"/> to <paramref name="end"/> in <paramref name="jumps"/> hops of <paramref name="height"/> units along +y.</summary>
    public Tween Jump(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float height, int jumps, float duration)
    {
        var node = Rent<ShapeTweener>();
        node.Setup(ShapeKind.Jump, target, getter, setter, end, CheckDuration(duration), height, 0f, jumps, false);
        return Add(node);
    }

    /// <summary>Punch and shake on a rotation: the offset is in Euler degrees about the rotation's own axes.</summary>
    public Tween PunchRotation(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Vector3 punchDegrees, float duration, float vibrato = 10f, float elasticity = 1f)
    {
        var node = Rent<ShapeTweener>();
        node.Setup(ShapeKind.Punch, target, getter, setter, punchDegrees, CheckDuration(duration), vibrato, elasticity, false);
        return Add(node);
    }

    /// <inheritdoc cref="PunchRotation"/>
    public Tween ShakeRotation(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Vector3 strengthDegrees, float duration, float vibrato = 10f, float randomness = 0.5f, bool fadeOut = true)
    {
        var node = Rent<ShapeTweener>();
        node.Setup(ShapeKind.Shake, target, getter, setter, strengthDegrees, CheckDuration(duration), vibrato, randomness, fadeOut);
        return Add(node);
    }

    /// <summary>
    /// Ends every top-level tween whose target is <paramref name="targetOrId"/> (same object) or whose
    /// id equals it; with <paramref name="complete"/> each first jumps to its end. Returns how many ended.
    /// </summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Kill(_active, targetOrId, complete) + Kill(_pending, targetOrId, complete);
    }

    /// <summary>Ends every tween; with <paramref name="complete"/> each first jumps to its end. Returns how many ended.</summary>
    public int KillAll(bool complete = false) => Kill(_active, null, complete) + Kill(_pending, null, complete);

    /// <summary>Completes every top-level tween with this target or id (see <see cref="Tween.Complete"/>). Returns how many.</summary>
    public int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Complete(_active, targetOrId) + Complete(_pending, targetOrId);
    }

    /// <summary>Pauses (or with <paramref name="play"/> resumes) every top-level tween with this target or id. Returns how many.</summary>
    public int Pause(object targetOrId, bool play = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Pause(_active, targetOrId, play) + Pause(_pending, targetOrId, play);
    }

    /// <summary>Whether a top-level tween with this target or id is alive (and, with <paramref name="playingOnly"/>, not paused).</summary>
    public bool IsTweening(object targetOrId, bool playingOnly = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Any(_active, targetOrId, playingOnly) || Any(_pending, targetOrId, playingOnly);
    }

    /// <summary>Advances tweens with the current engine's frame times, after routines and async continuations.</summary>
    public override void AfterUpdate()
    {
        var clock = Engine.Current?.Clock;
        if (clock == null)
        {
            return;
        }

        Current ??= this;
        Update(clock.FrameDeltaTime, clock.UnscaledDeltaTime);
    }

    /// <summary>Ends every tween without completing it and stops being current.</summary>
    public override void Shutdown()
    {
        KillAll();
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>A fresh seed for one tween's cosmetic randomness (xorshift).</summary>
    internal uint NextSeed()
    {
        var x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _seed = x;
        return x;
    }

    /// <summary>Returns a node to its pool once no list holds it; nested children go with their sequence.</summary>
    internal void Recycle(TweenNode node)
    {
        node.Clear();
        if (node.InList)
        {
            node.PoolWhenDropped = true;
            return;
        }

        Push(node);
    }

    private static float Sanitize(float seconds) => seconds >= 0f && float.IsFinite(seconds) ? seconds : 0f;

    private static float CheckDuration(float seconds)
    {
        if (seconds >= 0f && float.IsFinite(seconds))
        {
            return seconds;
        }

        Log.Error($"Tween duration `{seconds}` refused: it must be a finite number of seconds of at least 0; the tween ends at once.");
        return 0f;
    }

    private static TweenValueOps<T> RequireOps<T>()
        where T : struct =>
        TweenValueOps<T>.Default ?? throw new NotSupportedException(
            $"Tweens have no arithmetic for `{typeof(T).Name}`: pass a TweenValueOps<{typeof(T).Name}> to To, or tween one of float, double, int, Vector2, Vector3, Vector4, Quaternion, Color.");

    private static bool Matches(TweenNode node, object? targetOrId) =>
        targetOrId == null || ReferenceEquals(node.Target, targetOrId) || Equals(node.Id, targetOrId);

    private static void CountAlive(List<TweenNode> list, ref int count)
    {
        foreach (var node in list)
        {
            if (!node.Killed && node.Parent == null)
            {
                count++;
            }
        }
    }

    private static int Kill(List<TweenNode> list, object? targetOrId, bool complete)
    {
        var ended = 0;
        // Callbacks may add tweens to the list; those are left alone.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var node = list[i];
            if (node.Killed || node.Parent != null || !Matches(node, targetOrId))
            {
                continue;
            }

            if (complete)
            {
                node.Complete();
            }

            node.Kill();
            ended++;
        }

        return ended;
    }

    private static int Complete(List<TweenNode> list, object targetOrId)
    {
        var completed = 0;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var node = list[i];
            if (!node.Killed && node.Parent == null && Matches(node, targetOrId))
            {
                node.Complete();
                completed++;
            }
        }

        return completed;
    }

    private static int Pause(List<TweenNode> list, object targetOrId, bool play)
    {
        var changed = 0;
        foreach (var node in list)
        {
            if (!node.Killed && node.Parent == null && Matches(node, targetOrId))
            {
                node.Playing = play && !(node.Started && node.Position >= node.Total);
                changed++;
            }
        }

        return changed;
    }

    private static bool Any(List<TweenNode> list, object targetOrId, bool playingOnly)
    {
        foreach (var node in list)
        {
            if (!node.Killed && node.Parent == null && (!playingOnly || node.Playing) && Matches(node, targetOrId))
            {
                return true;
            }
        }

        return false;
    }

    private T Rent<T>()
        where T : TweenNode, new()
    {
        var node = _pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        node.Reset(this);
        return node;
    }

    private Tween Add(TweenNode node)
    {
        node.InList = true;
        (_updating ? _pending : _active).Add(node);
        return new Tween(node);
    }

    /// <summary>Takes a killed or nested node out of the update list; false when it stays.</summary>
    private bool Drop(TweenNode node)
    {
        if (!node.Killed && node.Parent == null)
        {
            return false;
        }

        node.InList = false;
        if (node.PoolWhenDropped)
        {
            Push(node);
        }
        else if (node.Killed && node.Parent == null)
        {
            Recycle(node);
        }

        return true;
    }

    private void Push(TweenNode node)
    {
        node.PoolWhenDropped = false;
        var type = node.GetType();
        if (!_pools.TryGetValue(type, out var pool))
        {
            pool = new Stack<TweenNode>();
            _pools[type] = pool;
        }

        pool.Push(node);
    }
}
