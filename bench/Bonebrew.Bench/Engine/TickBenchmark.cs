/*
 * Measures whole engine ticks over a scene of 100 parent objects with 100 children each. Every
 * child carries one component, alternating between a Spinner, which writes its transform, and a
 * Counter, which only touches its own integers. Logging to standard error is off from Setup until
 * Teardown.
 */
using Bonebrew.Engine;

namespace Bonebrew.Bench.Engine;

/// <summary>One engine tick with 10,000 active components taking frame, late and fixed calls.</summary>
public sealed class TickBenchmark : Benchmark
{
    private Bonebrew.Engine.Engine? _engine;

    public override string Name => "engine/tick-10k-components";

    public override string OperationName => "tick";

    public override int WarmupRuns => 200;

    public override int Samples => 20;

    public override int RunsPerSample => 50;

    public override void Setup()
    {
        Log.WriteToStandardError = false;
        _engine = new Bonebrew.Engine.Engine();
        for (var i = 0; i < 100; i++)
        {
            var parent = new SceneObject("group " + i);
            for (var j = 0; j < 100; j++)
            {
                var child = new SceneObject("unit", parent.Transform);
                if (j % 2 == 0)
                {
                    child.AddComponent<Spinner>();
                }
                else
                {
                    child.AddComponent<Counter>();
                }
            }
        }

        // The first tick happens here, so work done only on a component's first frame stays out of
        // Run.
        _engine.Tick(1.0 / 60.0);
    }

    public override void Run() => _engine!.Tick(1.0 / 60.0);

    public override void Teardown()
    {
        _engine?.Dispose();
        Log.WriteToStandardError = true;
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// With a DeltaTime of 1/60 the Y angle is 90 / 60 = 1.5 per update. Normalising stops
        /// rounding errors from building up in a quaternion that is multiplied again every frame.
        /// </summary>
        protected internal override void Update() =>
            Transform.LocalRotation = System.Numerics.Quaternion.Normalize(Transform.LocalRotation * MathX.Euler(0, 90f * Time.DeltaTime, 0));
    }

    private sealed class Counter : Component
    {
        private int _frames;
        private int _steps;

        public int Total => _frames + _steps;

        protected internal override void Update() => _frames++;

        /// <summary>
        /// Undoes the increment made in Update, so _frames is back at its old value after a tick
        /// that called both, and Total then grows only with the fixed steps.
        /// </summary>
        protected internal override void LateUpdate() => _frames--;

        protected internal override void FixedUpdate() => _steps++;
    }
}
