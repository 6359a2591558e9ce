/*
 * Measures what one TweenManager.Update costs while a fixed load of looping tweens runs. Setup
 * gives each tween its own Box as target, starts it and steps the manager once; Run then advances
 * the same manager by a sixtieth of a second, and Teardown kills the tweens. Setup must come
 * first, since the manager starts out empty.
 */
using System.Numerics;
using Bonebrew.Engine.Tweens;

namespace Bonebrew.Bench.Tweens;

/// <summary>One manager update with 1,000 running tweens: 500 of a float and 500 of a Vector3, endless yo-yo.</summary>
public sealed class TweenUpdateBenchmark : Benchmark
{
    private const int Count = 1000;
    private readonly TweenManager _tweens = new();
    private readonly Box[] _boxes = new Box[Count];

    public override string Name => "tweens/update-1k-float-vector3";

    public override string OperationName => "update";

    public override int WarmupRuns => 500;

    public override int Samples => 20;

    public override int RunsPerSample => 200;

    public override void Setup()
    {
        for (var i = 0; i < Count; i++)
        {
            var box = _boxes[i] = new Box();
            // Seven durations from 0.5 to 1.1, so the tweens do not all turn round in the same
            // update; i = 8 gives 0.5 + 1 × 0.1 = 0.6.
            var duration = 0.5f + (i % 7 * 0.1f);
            var tween = i % 2 == 0
                ? _tweens.To(box, Box.GetValue, Box.SetValue, 10f, duration)
                : _tweens.To(box, Box.GetPosition, Box.SetPosition, new Vector3(1f, 2f, 3f), duration);
            // Both eases occur with both value types: i = 0 is a float and i = 3 a Vector3, each
            // with InOutSine.
            tween.SetLoops(-1, LoopType.Yoyo).SetEase(i % 3 == 0 ? Ease.InOutSine : Ease.OutBack);
        }

        // Any work a tween does only on its first update happens here, outside the measured runs.
        _tweens.Update(1f / 60f, 1f / 60f);
    }

    public override void Run() => _tweens.Update(1f / 60f, 1f / 60f);

    public override void Teardown() => _tweens.KillAll();

    internal sealed class Box
    {
        // PERF: static accessors taking the box as state; no closure per tween.
        public static readonly Func<object, float> GetValue = static o => ((Box)o).Value;
        public static readonly Action<object, float> SetValue = static (o, v) => ((Box)o).Value = v;
        public static readonly Func<object, Vector3> GetPosition = static o => ((Box)o).Position;
        public static readonly Action<object, Vector3> SetPosition = static (o, v) => ((Box)o).Position = v;

        public float Value { get; set; }

        public Vector3 Position { get; set; }
    }
}
