using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Bench.Rendering;

/// <summary>The render world's per-frame work alone: advancing 10 particle systems and rebuilding the lists of 300 renderers.</summary>
public sealed class RenderWorldFrameBenchmark : Benchmark
{
    private Bonebrew.Engine.Engine? _engine;
    private RenderWorld? _world;

    public override string Name => "rendering/render-world-frame-300";

    public override string OperationName => "frame";

    public override int WarmupRuns => 300;

    public override void Setup()
    {
        Log.WriteToStandardError = false;
        _engine = new Bonebrew.Engine.Engine();
        _world = RenderScene.Build();
        _engine.Tick(1.0 / 60.0);
    }

    // The clock keeps the last frame's 1/60 s, so every call is one more frame of particle time.
    public override void Run() => _world!.AfterLateUpdate();

    public override void Teardown()
    {
        _engine?.Dispose();
        Log.WriteToStandardError = true;
    }
}
