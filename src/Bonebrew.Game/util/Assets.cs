namespace Bonebrew.Game.Util;

/// <summary>
/// A cache per asset type in front of the engine's asset loader: one load per reference however
/// often it is asked for, callbacks on success in registration order, and release when unloaded,
/// also while the load is still running. Survives scene loads. Main thread only.
/// </summary>
public static class Assets<T>
{
    private static readonly Dictionary<AssetReference, AssetHandle<T>> s_handles = [];
    private static readonly Dictionary<AssetHandle<T>, List<Action<T>>> s_callbacks = [];
    private static readonly HashSet<AssetHandle<T>> s_listening = [];
    private static readonly Action<AssetHandle<T>> s_onCompleted = OnCompleted;
    private static readonly Action<AssetHandle<T>> s_releaseOnCompleted = static handle => handle.Release();

    /// <summary>The loader new loads go through; the engine's shared loader by default.</summary>
    public static AssetLoader? Loader { get; set; }

    /// <summary>
    /// Starts or joins the load of <paramref name="reference"/>. <paramref name="callback"/> runs with
    /// the asset when the load succeeds (at once if it already has). The task faults when the load fails.
    /// </summary>
    public static Task<T> LoadAsync(AssetReference reference, Action<T>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (s_handles.TryGetValue(reference, out var existing))
        {
            if (callback != null)
            {
                if (existing.IsDone)
                {
                    if (existing.Status == AssetLoadStatus.Succeeded)
                    {
                        callback(existing.Result!);
                    }
                }
                else
                {
                    CallbacksOf(existing).Add(callback);
                }
            }

            return existing.Task;
        }

        var handle = reference.IsValid && reference.OperationHandle is AssetHandle<T> carried
            ? carried
            : (Loader ?? AssetLoader.Shared).LoadAsync<T>(reference);
        s_handles.Add(reference, handle);
        if (callback != null)
        {
            s_callbacks[handle] = [callback];
        }

        if (s_listening.Add(handle))
        {
            handle.Completed += s_onCompleted;
        }

        return handle.Task;
    }

    /// <summary>Starts or joins every load; completes with the assets in list order once all are loaded.</summary>
    public static async Task<T[]> LoadAsync(IReadOnlyList<AssetReference> references)
    {
        ArgumentNullException.ThrowIfNull(references);
        var tasks = new Task<T>[references.Count];
        for (var i = 0; i < tasks.Length; i++)
        {
            tasks[i] = LoadAsync(references[i]);
        }

        return await Task.WhenAll(tasks);
    }

    /// <summary>Removes <paramref name="callback"/> from the reference's waiting list, if both exist.</summary>
    public static void RemoveCallback(AssetReference reference, Action<T> callback)
    {
        if (s_handles.TryGetValue(reference, out var handle) && s_callbacks.TryGetValue(handle, out var list))
        {
            list.Remove(callback);
        }
    }

    /// <summary>Forgets the reference and releases its asset; a running load is released as soon as it completes, and calls no callback.</summary>
    public static void Unload(AssetReference reference)
    {
        if (!s_handles.Remove(reference, out var handle))
        {
            return;
        }

        s_callbacks.Remove(handle);
        if (handle.IsDone)
        {
            handle.Release();
        }
        else
        {
            handle.Completed -= s_onCompleted;
            s_listening.Remove(handle);
            handle.Completed += s_releaseOnCompleted;
        }
    }

    /// <summary>Whether the reference has a load started and not unloaded.</summary>
    public static bool IsKnown(AssetReference reference) => s_handles.ContainsKey(reference);

    /// <summary>Unloads every reference; for tests and shutdown.</summary>
    public static void UnloadAll()
    {
        var references = new List<AssetReference>(s_handles.Keys);
        foreach (var reference in references)
        {
            Unload(reference);
        }

        s_listening.Clear();
    }

    private static List<Action<T>> CallbacksOf(AssetHandle<T> handle)
    {
        if (!s_callbacks.TryGetValue(handle, out var list))
        {
            list = [];
            s_callbacks[handle] = list;
        }

        return list;
    }

    private static void OnCompleted(AssetHandle<T> handle)
    {
        s_listening.Remove(handle);
        if (handle.Status != AssetLoadStatus.Succeeded || !s_callbacks.TryGetValue(handle, out var list))
        {
            return;
        }

        // A copy, so that a callback that adds or removes callbacks cannot break the walk.
        foreach (var callback in list.ToArray())
        {
            try
            {
                callback(handle.Result!);
            }
            catch (Exception e)
            {
                Log.Exception($"Asset `{handle.Key}`: a load callback failed: ", e);
            }
        }
    }
}
