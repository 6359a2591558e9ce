using Bonebrew.Engine;

namespace Bonebrew.Bench.Rendering;

/// <summary>A whole engine tick of the render scene: camera rig and brain, then the render world.</summary>
public sealed class RenderFrameTickBenchmark : Benchmark
{
    private Bonebrew.Engine.Engine? _engine;

    public override string Name => "rendering/tick-300-renderers";

    public override string OperationName => "tick";

    public override int WarmupRuns => 300;

    public override void Setup()
    {
        Log.WriteToStandardError = false;
        _engine = new Bonebrew.Engine.Engine();
        RenderScene.Build();
        _engine.Tick(1.0 / 60.0);
    }

    public override void Run() => _engine!.Tick(1.0 / 60.0);

    public override void Teardown()
    {
        _engine?.Dispose();
        Log.WriteToStandardError = true;
    }
}
