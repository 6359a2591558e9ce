namespace Bonebrew.Game.Util;

/// <summary>
/// The pool of one template whose root carries a <typeparamref name="T"/>: instances handed out,
/// in hand-out order, and spare instances with the engine time at which they expire. An instance
/// destroyed from outside (a scene load takes everything with it) is dropped from either list the
/// next time the pool hands out, takes back or resets, so it is never handed out again.
/// </summary>
public sealed class Pool<T> : GenericPool
    where T : Component
{
    /// <summary>Seconds a spare instance is kept before cleaning destroys it.</summary>
    public const float DESTROY_DELAY = 20f;

#pragma warning disable IDE1006 // The documented field names.
    /// <summary>Instances handed out, in hand-out order.</summary>
    public readonly List<T> activeObjects = [];

    /// <summary>Spare instances with their expiry time (scaled engine seconds).</summary>
    public readonly List<(T Instance, float Expiry)> inactiveObjects = [];
#pragma warning restore IDE1006

    public Pool(Template prefab) => this.prefab = prefab ?? throw new ArgumentNullException(nameof(prefab));

#pragma warning disable IDE1006
    /// <summary>The template instances are built from.</summary>
    public Template prefab { get; }
#pragma warning restore IDE1006

    public override Type ComponentType => typeof(T);

    /// <summary>Builds <paramref name="count"/> spare instances under the pool holder.</summary>
    public void Grow(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var root = prefab.Instantiate(PoolManager.poolHolder?.Transform);
            var component = root.GetComponent<T>();
            if (component == null)
            {
                root.DestroyImmediate();
                throw new InvalidOperationException($"Template `{prefab.Key}` has no `{typeof(T).Name}` on its root, so it cannot be pooled as one.");
            }

            root.SetActive(false);
            inactiveObjects.Add((component, Time.Elapsed + DESTROY_DELAY));
        }
    }

    /// <summary>Hands out the most recently made spare, growing by <paramref name="growStep"/> when none is left.</summary>
    public T GetObject(int growStep = 1)
    {
        DropDestroyedActive();
        DropDestroyedSpares();
        if (inactiveObjects.Count == 0)
        {
            Grow(Math.Max(1, growStep));
        }

        var last = inactiveObjects.Count - 1;
        var instance = inactiveObjects[last].Instance;
        inactiveObjects.RemoveAt(last);
        instance.SceneObject.SetActive(true);
        activeObjects.Add(instance);
        (instance as IPoolable)?.OnSpawn();
        return instance;
    }

    /// <summary>Takes <paramref name="instance"/> back if it is handed out by this pool.</summary>
    public override void ReturnComponent(Component instance)
    {
        if (instance is T typed)
        {
            ReturnObject(typed);
        }
    }

    public void ReturnObject(T instance)
    {
        DropDestroyedActive();
        var index = activeObjects.LastIndexOf(instance);
        if (index < 0)
        {
            return;
        }

        activeObjects.RemoveAt(index);
        inactiveObjects.Add((instance, Time.Elapsed + DESTROY_DELAY));
        var sceneObject = instance.SceneObject;
        sceneObject.Transform.SetParent(PoolManager.poolHolder?.Transform, worldPositionStays: true);
        sceneObject.SetActive(false);
        (instance as IPoolable)?.OnReturn();
    }

    public override void ResetPool()
    {
        DropDestroyedActive();
        for (var i = activeObjects.Count - 1; i >= 0; i--)
        {
            if (i < activeObjects.Count)
            {
                ReturnObject(activeObjects[i]);
            }
        }
    }

    public override void CleanPool()
    {
        var now = Time.Elapsed;
        for (var i = inactiveObjects.Count - 1; i >= 0; i--)
        {
            var (instance, expiry) = inactiveObjects[i];
            if (IsGone(instance))
            {
                inactiveObjects.RemoveAt(i);
            }
            else if (expiry < now)
            {
                inactiveObjects.RemoveAt(i);
                instance.SceneObject.Destroy();
            }
        }
    }

    private static bool IsGone(T instance) => instance.IsDestroyed || instance.SceneObject.IsDestroyed || instance.SceneObject.IsDestroyPending;

    private void DropDestroyedActive()
    {
        for (var i = activeObjects.Count - 1; i >= 0; i--)
        {
            if (IsGone(activeObjects[i]))
            {
                activeObjects.RemoveAt(i);
            }
        }
    }

    private void DropDestroyedSpares()
    {
        for (var i = inactiveObjects.Count - 1; i >= 0; i--)
        {
            if (IsGone(inactiveObjects[i].Instance))
            {
                inactiveObjects.RemoveAt(i);
            }
        }
    }
}
