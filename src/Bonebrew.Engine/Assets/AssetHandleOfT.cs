namespace Bonebrew.Engine;

/// <summary>
/// One asset load with a typed result. Completion is delivered on the thread whose
/// synchronization context was current when the load started (the engine's main thread inside its
/// tick), so listeners, <see cref="Result"/> and awaiters of <see cref="Task"/> all see the same state.
/// </summary>
public sealed class AssetHandle<T> : AssetHandle
{
    private readonly TaskCompletionSource<T> _completion = new();
    private Action<AssetHandle<T>>? _completed;
    private float _progress;
    private bool _releaseWhenDone;
    private T? _result;

    internal AssetHandle(string key)
        : base(key)
    {
    }

    /// <summary>
    /// Raised once when the load completes, successfully or not. A listener added after completion
    /// runs at once. A listener that throws is logged and the others still run.
    /// </summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (IsDone)
            {
                Notify(value);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>The loaded asset; default until the load succeeds and after release.</summary>
    public T? Result => _result;

    /// <summary>Completes with the asset, or faults with the load's <see cref="AssetLoadException"/>.</summary>
    public Task<T> Task => _completion.Task;

    public override float PercentComplete => IsDone ? 1f : Volatile.Read(ref _progress);

    public override void Release()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        if (IsDone)
        {
            _result = default;
        }
        else
        {
            _releaseWhenDone = true;
        }
    }

    internal void ReportProgress(float progress) => Volatile.Write(ref _progress, Math.Clamp(progress, 0f, 0.99f));

    internal void Succeed(T result)
    {
        _result = result;
        Status = AssetLoadStatus.Succeeded;
        Finish();
        _completion.TrySetResult(result);
    }

    internal void Fail(Exception error)
    {
        Error = error;
        Status = AssetLoadStatus.Failed;
        Log.Error(error.Message);
        Finish();
        _completion.TrySetException(error);
    }

    private void Finish()
    {
        var listeners = _completed;
        _completed = null;
        if (listeners != null)
        {
            foreach (var listener in listeners.GetInvocationList())
            {
                Notify((Action<AssetHandle<T>>)listener);
            }
        }

        if (_releaseWhenDone)
        {
            _releaseWhenDone = false;
            _result = default;
        }
    }

    private void Notify(Action<AssetHandle<T>> listener)
    {
        try
        {
            listener(this);
        }
        catch (Exception e)
        {
            Log.Exception($"Asset `{Key}`: a completion listener failed: ", e);
        }
    }
}
