using System.Text.Json;

namespace Bonebrew.Engine;

/// <summary>
/// Loads content by reference without blocking the main thread: files under the content folder
/// as text, bytes or JSON read into a type, and registered templates by key. The file is read (and
/// parsed) on a worker; the handle completes through the synchronization context that was current
/// when the load started (the engine's main-thread context, drained inside its tick), or inline on
/// the worker when there was none. A failed load names the key and the file and is logged.
/// </summary>
public sealed class AssetLoader
{
    private const int ChunkSize = 64 * 1024;

    private static AssetLoader? s_shared;

    private readonly string _rootWithSeparator;

    /// <param name="contentRoot">The content folder; keys are paths relative to it.</param>
    /// <param name="templates">Where template keys are looked up; the current engine's catalogue when null.</param>
    public AssetLoader(string contentRoot, TemplateCatalogue? templates = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = Path.GetFullPath(contentRoot);
        _rootWithSeparator = Path.EndsInDirectorySeparator(ContentRoot) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        Templates = templates;
    }

    /// <summary>The loader over the <c>content</c> folder next to the executable, made on first use; replaceable (tests point it elsewhere).</summary>
    public static AssetLoader Shared
    {
        get => s_shared ??= new AssetLoader(Path.Combine(AppContext.BaseDirectory, "content"));
        set => s_shared = value;
    }

    /// <summary>
    /// Extra time every file read waits on its worker before it starts, as on a slow disk; zero
    /// unless set (tests use it to show that slow reads do not change a run).
    /// </summary>
    public static TimeSpan SimulatedReadLatency { get; set; }

    /// <summary>The content folder, as an absolute path.</summary>
    public string ContentRoot { get; }

    /// <summary>The catalogue template keys are looked up in; null means the current engine's.</summary>
    public TemplateCatalogue? Templates { get; set; }

    /// <summary>
    /// Additional resolvers, tried first, for assets the built-in kinds do not cover (for instance
    /// templates built from a content file instead of registered by key). Return null when the
    /// reference or type is not yours; <see cref="LoadThrough{T}"/> makes the handle.
    /// </summary>
    public List<Func<AssetReference, Type, AssetHandle?>> Resolvers { get; } = [];

    /// <summary>
    /// Starts loading <paramref name="reference"/> as a <typeparamref name="T"/>: <see cref="string"/>
    /// reads text, <see cref="T:byte[]"/> bytes, <see cref="Template"/> a registered template, any
    /// other type JSON with <see cref="GameJson.Content"/>.
    /// </summary>
    public AssetHandle<T> LoadAsync<T>(AssetReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        foreach (var resolver in Resolvers)
        {
            if (resolver(reference, typeof(T)) is AssetHandle<T> handle)
            {
                return handle;
            }
        }

        if (typeof(T) == typeof(string))
        {
            return (AssetHandle<T>)(object)LoadTextAsync(reference);
        }

        if (typeof(T) == typeof(byte[]))
        {
            return (AssetHandle<T>)(object)LoadBytesAsync(reference);
        }

        if (typeof(T) == typeof(Template))
        {
            return (AssetHandle<T>)(object)LoadTemplateAsync(reference);
        }

        return LoadJsonAsync<T>(reference);
    }

    /// <summary>Reads a content file as UTF-8 text.</summary>
    public AssetHandle<string> LoadTextAsync(AssetReference reference) =>
        StartFileLoad(reference, static (_, bytes) => new System.Text.UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF'));

    /// <summary>Reads a content file's bytes.</summary>
    public AssetHandle<byte[]> LoadBytesAsync(AssetReference reference) =>
        StartFileLoad(reference, static (_, bytes) => bytes);

    /// <summary>Reads a content file as JSON into a <typeparamref name="T"/> (<see cref="GameJson.Content"/> unless <paramref name="options"/> are given).</summary>
    public AssetHandle<T> LoadJsonAsync<T>(AssetReference reference, JsonSerializerOptions? options = null)
    {
        var chosen = options ?? GameJson.Content;
        return StartFileLoad(reference, (path, bytes) =>
        {
            try
            {
                return JsonSerializer.Deserialize<T>(bytes, chosen) ?? throw new JsonException("the file holds `null`");
            }
            catch (JsonException e)
            {
                throw new AssetLoadException(reference.Key, $"Content `{reference.Key}` ({path}): does not parse as `{typeof(T).Name}`: {e.Message}", e);
            }
        });
    }

    /// <summary>
    /// A handle for a load the caller runs itself (<paramref name="load"/>, started at once): it
    /// completes when the task does, through the synchronization context current now, like every
    /// other load; a failed task fails the handle with the task's own exception.
    /// </summary>
    public AssetHandle<T> LoadThrough<T>(AssetReference reference, Func<AssetReference, Task<T>> load)
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(load);
        var handle = new AssetHandle<T>(reference.Key);
        var context = SynchronizationContext.Current;
        Task<T> task;
        try
        {
            task = load(reference);
        }
        catch (Exception e)
        {
            task = System.Threading.Tasks.Task.FromException<T>(e);
        }

        task.ContinueWith(
            done =>
            {
                Exception? error = null;
                if (done.IsFaulted)
                {
                    // The caller's own error, so that whoever awaits the load sees what went wrong.
                    error = done.Exception!.InnerExceptions.Count == 1 ? done.Exception.InnerException! : done.Exception;
                }
                else if (done.IsCanceled)
                {
                    error = new AssetLoadException(reference.Key, $"Content `{reference.Key}`: the load was cancelled.");
                }

                Deliver(context, handle, error == null ? done.Result : default, error);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return handle;
    }

    /// <summary>Looks up a registered template; completes on the next drain of the main thread like any other load.</summary>
    public AssetHandle<Template> LoadTemplateAsync(AssetReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        var handle = new AssetHandle<Template>(reference.Key);
        var context = SynchronizationContext.Current;
        var catalogue = Templates ?? Engine.Current?.Templates;
        void Complete()
        {
            if (catalogue != null && catalogue.TryGet(reference.Key, out var template))
            {
                handle.Succeed(template);
            }
            else
            {
                var known = catalogue == null ? "no engine is running and no catalogue was given" : $"{catalogue.Count} templates are registered";
                handle.Fail(new AssetLoadException(reference.Key, $"Template `{reference.Key}` is not registered ({known})."));
            }
        }

        if (context == null)
        {
            Complete();
        }
        else
        {
            context.Post(static state => ((Action)state!)(), (Action)Complete);
        }

        return handle;
    }

    /// <summary>The absolute path of a content key, refusing keys that leave the content folder.</summary>
    public string ResolvePath(string key)
    {
        if (Path.IsPathRooted(key))
        {
            throw new AssetLoadException(key, $"Content `{key}`: the key is an absolute path; keys are paths relative to the content folder `{ContentRoot}`.");
        }

        var full = Path.GetFullPath(Path.Combine(ContentRoot, key));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
        {
            throw new AssetLoadException(key, $"Content `{key}`: the key leads outside the content folder `{ContentRoot}`; use a path inside it.");
        }

        return full;
    }

    private AssetHandle<T> StartFileLoad<T>(AssetReference reference, Func<string, byte[], T> decode)
    {
        ArgumentNullException.ThrowIfNull(reference);
        var handle = new AssetHandle<T>(reference.Key);
        var context = SynchronizationContext.Current;
        string path;
        try
        {
            path = ResolvePath(reference.Key);
        }
        catch (AssetLoadException e)
        {
            Deliver(context, handle, default, e);
            return handle;
        }

        WorkerLoads.Begin();
        _ = System.Threading.Tasks.Task.Run(async () =>
        {
            T? result = default;
            Exception? error = null;
            try
            {
                if (SimulatedReadLatency > TimeSpan.Zero)
                {
                    await System.Threading.Tasks.Task.Delay(SimulatedReadLatency).ConfigureAwait(false);
                }

                var bytes = await ReadAsync(path, handle).ConfigureAwait(false);
                result = decode(path, bytes);
            }
            catch (AssetLoadException e)
            {
                error = e;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                error = new AssetLoadException(reference.Key, $"Content `{reference.Key}`: no such file `{path}`.", e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
            {
                error = new AssetLoadException(reference.Key, $"Content `{reference.Key}` ({path}): cannot be read: {e.Message}", e);
            }
            catch (Exception e)
            {
                // Anything else the decoder threw still fails the handle rather than leave it waiting.
                error = new AssetLoadException(reference.Key, $"Content `{reference.Key}` ({path}): cannot be loaded: {e.Message}", e);
            }

            try
            {
                Deliver(context, handle, result, error);
            }
            finally
            {
                // Only once the result is posted, so that a host waiting for idle workers finds it queued.
                WorkerLoads.End();
            }
        });

        return handle;
    }

    private static void Deliver<T>(SynchronizationContext? context, AssetHandle<T> handle, T? result, Exception? error)
    {
        if (context == null)
        {
            Complete(handle, result, error);
        }
        else
        {
            context.Post(static state =>
            {
                var (h, r, e) = ((AssetHandle<T>, T?, Exception?))state!;
                Complete(h, r, e);
            }, (handle, result, error));
        }
    }

    private static void Complete<T>(AssetHandle<T> handle, T? result, Exception? error)
    {
        if (error != null)
        {
            handle.Fail(error);
        }
        else
        {
            handle.Succeed(result!);
        }
    }

    private static async Task<byte[]> ReadAsync<T>(string path, AssetHandle<T> handle)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        var length = stream.Length;
        var bytes = new byte[length];
        var read = 0;
        while (read < length)
        {
            var count = await stream.ReadAsync(bytes.AsMemory(read, (int)Math.Min(ChunkSize, length - read))).ConfigureAwait(false);
            if (count == 0)
            {
                throw new IOException($"the file ended after {read} of {length} bytes");
            }

            read += count;
            handle.ReportProgress((float)read / length);
        }

        return bytes;
    }
}
