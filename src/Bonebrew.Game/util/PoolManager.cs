namespace Bonebrew.Game.Util;

/// <summary>
/// One pool per template of short-lived objects (projectiles, hit visuals, loot), so that battle
/// recycles instances instead of building and destroying them. Pools and their lists of handed-out
/// instances survive scene loads; spare instances live under the scene's "[PoolHolder]" and go with
/// it. Main thread only.
/// </summary>
public static class PoolManager
{
    private static readonly Dictionary<Template, GenericPool> s_pools = [];

    /// <summary>
    /// Instances a battle pool (hit visuals, projectiles) is made with and grows by: a fight asks
    /// for them in bursts, so a pool that grows a batch at a time reaches its peak in a few steps
    /// instead of building one object on every frame of a rising fight.
    /// </summary>
    public const int BattleVisualBatch = 16;

    /// <summary>The parent of every spare instance; made by <see cref="Initialize"/> at the start of each scene.</summary>
    public static SceneObject? poolHolder { get; private set; }

    /// <summary>Makes this scene's "[PoolHolder]". Called by every scene core at start, after <see cref="CleanPools"/>.</summary>
    public static void Initialize() => poolHolder = new SceneObject("[PoolHolder]");

    /// <summary>Hands out an instance of <paramref name="prefab"/>, creating its pool with <paramref name="initialSize"/> spares on first use.</summary>
    /// <param name="prefab">The template; its root must carry a <typeparamref name="T"/>.</param>
    /// <param name="initialSize">Spare instances made when the pool is created.</param>
    /// <param name="growStep">Instances added when no spare is left.</param>
    public static T Spawn<T>(Template prefab, int initialSize = 1, int growStep = 1)
        where T : Component
    {
        ValidatePool<T>(prefab, initialSize);
        return ((Pool<T>)s_pools[prefab]).GetObject(growStep);
    }

    /// <summary>Creates the pool of <paramref name="prefab"/> with <paramref name="initialSize"/> spares if it has none.</summary>
    public static void ValidatePool<T>(Template prefab, int initialSize)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (s_pools.TryGetValue(prefab, out var existing))
        {
            if (existing is not Pool<T>)
            {
                throw new InvalidOperationException($"Template `{prefab.Key}` is pooled as `{existing.ComponentType.Name}`, not `{typeof(T).Name}`; spawn it with one component type.");
            }

            return;
        }

        var pool = new Pool<T>(prefab);
        s_pools.Add(prefab, pool);
        pool.Grow(initialSize);
    }

    /// <summary>
    /// Takes <paramref name="instance"/> back now, also when the caller holds it as a base type of
    /// the pool's component (a visual returning itself as <see cref="PoolableVFX"/>); ignored when
    /// either is missing, the template has no pool, or the instance is not handed out.
    /// </summary>
    public static void Return<T>(Template? prefab, T? instance)
        where T : Component
    {
        if (prefab == null || instance == null || !s_pools.TryGetValue(prefab, out var pool))
        {
            return;
        }

        if (pool is Pool<T> typed)
        {
            typed.ReturnObject(instance);
        }
        else
        {
            pool.ReturnComponent(instance);
        }
    }

    /// <summary>Takes <paramref name="instance"/> back after <paramref name="delay"/> seconds of scaled game time (at once for 0).</summary>
    public static void ReturnObjectToPool<T>(Template? prefab, T? instance, float delay)
        where T : Component
    {
        if (!(delay > 0f))
        {
            Return(prefab, instance);
            return;
        }

        Bonebrew.Engine.Engine.RequireCurrent().Routines.Start(ReturnLater(prefab, instance, delay));
    }

    /// <summary>Drops spare entries whose instance is gone and destroys spares past their expiry.</summary>
    public static void CleanPool(Template prefab)
    {
        if (s_pools.TryGetValue(prefab, out var pool))
        {
            pool.CleanPool();
        }
    }

    /// <summary><see cref="CleanPool"/> over every pool; called at the start of every scene.</summary>
    public static void CleanPools()
    {
        foreach (var pool in s_pools.Values)
        {
            pool.CleanPool();
        }
    }

    /// <summary>Takes back every handed-out instance of one pool, last handed out first.</summary>
    public static void ResetPool(Template prefab)
    {
        if (s_pools.TryGetValue(prefab, out var pool))
        {
            pool.ResetPool();
        }
    }

    /// <summary><see cref="ResetPool"/> over every pool.</summary>
    public static void ResetPools()
    {
        foreach (var pool in s_pools.Values)
        {
            pool.ResetPool();
        }
    }

    /// <summary>The pool of <paramref name="prefab"/>, or null.</summary>
    public static GenericPool? GetPool(Template prefab) => s_pools.GetValueOrDefault(prefab);

    /// <summary>Forgets every pool and the holder; for tests and engine shutdown.</summary>
    public static void Clear()
    {
        s_pools.Clear();
        poolHolder = null;
    }

    private static IEnumerator<Wait> ReturnLater<T>(Template? prefab, T? instance, float delay)
        where T : Component
    {
        yield return Wait.Seconds(delay);
        Return(prefab, instance);
    }
}
