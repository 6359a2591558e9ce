using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Character;

namespace Bonebrew.Bench.Character;

/// <summary>
/// One frame of the level's cameras in play: the follow camera chasing a moving hero while shaken,
/// a constrained follower, and a switch between the follow and world cameras every second, so
/// that blends run a good part of the time. The steady state must allocate nothing.
/// </summary>
public sealed class CameraFrameBenchmark : Benchmark
{
    private Bonebrew.Engine.Engine? _engine;
    private CameraManager? _cameras;
    private SceneObject? _hero;
    private int _frame;

    public override string Name => "character/camera-frame";

    public override string OperationName => "tick";

    public override int WarmupRuns => 300;

    public override int Samples => 20;

    public override int RunsPerSample => 60;

    public override void Setup()
    {
        Log.WriteToStandardError = false;
        _engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(_engine);
        _cameras = CameraSetup.Build();
        _hero = new SceneObject("hero");
        _cameras.SetFollowTarget(_hero.Transform);
        _cameras.SetActiveCamera(GameCamera.Follow);
        var follower = new SceneObject("constrained").AddComponent<ConstrainedCameraFollow>();
        follower.SetTarget(_hero.Transform);
        var shake = _cameras.GetVirtualCamera(GameCamera.Follow)!.SceneObject.GetComponent<VirtualCameraShake>()!;
        shake.shakeDuration = 1E6f;
        shake.Shake();
        _engine.Tick(1.0 / 60.0);
    }

    public override void Run()
    {
        _frame++;
        var t = _frame / 60f;
        _hero!.Transform.Position = new Vector3(30f + (10f * MathF.Sin(t)), 0f, 20f + (t % 80f));
        if (_frame % 60 == 0)
        {
            _cameras!.SetActiveCamera(_cameras.GetActiveGameCamera() == GameCamera.Follow ? GameCamera.World : GameCamera.Follow);
        }

        _engine!.Tick(1.0 / 60.0);
    }

    public override void Teardown()
    {
        _engine?.Dispose();
        Log.WriteToStandardError = true;
    }
}
