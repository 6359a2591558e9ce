using System.Diagnostics;

namespace Bonebrew.Engine.Tests.Assets;

/// <summary>A throw-away content folder and the helpers to wait for loads that run on real worker threads.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "bonebrew-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Write(string key, string text)
    {
        var path = Path.Combine(Root, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    /// <summary>
    /// Ticks until <paramref name="done"/> holds. The file read runs on a real worker, so this waits
    /// on that thread (with a generous bound) rather than on game time.
    /// </summary>
    public static int TickUntil(Engine engine, Func<bool> done)
    {
        var limit = Stopwatch.StartNew();
        var frames = 0;
        while (!done())
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(10), $"still not done after {frames} frames");
            engine.Tick(1.0 / 60.0);
            frames++;
            Thread.Yield();
        }

        return frames;
    }
}
