/*
 * Keeps 1,000 slots busy with short tweens and measures the manager's update while they finish and
 * are replaced. Each slot has a box to animate and a stored callback; when its tween completes,
 * the callback calls Start, which launches the next one for the same slot. Setup starts all slots
 * and runs one update, and from then on the load sustains itself through these callbacks.
 */
using System.Numerics;
using Bonebrew.Engine.Tweens;

namespace Bonebrew.Bench.Tweens;

/// <summary>
/// One manager update with 1,000 short tweens that keep finishing and being replaced from their
/// on-complete callbacks (plain float and Vector3 tweens, and two-step sequences), so that pooling
/// is what keeps the frame free of allocation.
/// </summary>
public sealed class TweenChurnBenchmark : Benchmark
{
    private const int Count = 1000;
    private readonly TweenManager _tweens = new();
    private readonly TweenUpdateBenchmark.Box[] _boxes = new TweenUpdateBenchmark.Box[Count];
    /// <summary>
    /// One delegate per slot, made once, so that a restart does not allocate a new closure inside
    /// the measured update.
    /// </summary>
    private readonly Action[] _restarts = new Action[Count];
    private int _generation;

    public override string Name => "tweens/churn-1k-replaced";

    public override string OperationName => "update";

    public override int WarmupRuns => 500;

    public override int Samples => 20;

    public override int RunsPerSample => 200;

    public override void Setup()
    {
        for (var i = 0; i < Count; i++)
        {
            _boxes[i] = new TweenUpdateBenchmark.Box();
            // The lambda needs its own copy: a for loop has a single i, which would be 1,000 by
            // the time the callbacks run, past the end of the arrays.
            var index = i;
            // Must be stored before Start, which reads _restarts[index] to attach the callback.
            _restarts[i] = () => Start(index);
            Start(i);
        }

        _tweens.Update(1f / 60f, 1f / 60f);
    }

    public override void Run() => _tweens.Update(1f / 60f, 1f / 60f);

    public override void Teardown() => _tweens.KillAll();

    private void Start(int index)
    {
        var box = _boxes[index];
        // Durations run from 0.05 to 0.13 s, about 3 to 8 updates at 1/60 s, so the slots do not
        // all finish in the same update.
        var duration = 0.05f + (index % 5 * 0.02f);
        // The growing counter changes the kind of tween a slot gets over time. During Setup it
        // equals the index, so slots 0, 1 and 2 take cases 0, 2 and 1.
        switch ((index + _generation++) % 3)
        {
            case 0:
                _tweens.To(box, TweenUpdateBenchmark.Box.GetValue, TweenUpdateBenchmark.Box.SetValue, index, duration)
                    .OnComplete(_restarts[index]);
                break;
            case 1:
                _tweens.To(box, TweenUpdateBenchmark.Box.GetPosition, TweenUpdateBenchmark.Box.SetPosition, new Vector3(index), duration)
                    .SetEase(Ease.OutBounce).OnComplete(_restarts[index]);
                break;
            default:
                // The callback hangs on the sequence and not on its two tweens, so the slot
                // restarts once. The sequence returns both values to zero, which gives later plain
                // tweens a distance to cover again.
                _tweens.Sequence()
                    .Append(_tweens.To(box, TweenUpdateBenchmark.Box.GetValue, TweenUpdateBenchmark.Box.SetValue, 0f, duration))
                    .Join(_tweens.To(box, TweenUpdateBenchmark.Box.GetPosition, TweenUpdateBenchmark.Box.SetPosition, Vector3.Zero, duration))
                    .OnComplete(_restarts[index]);
                break;
        }
    }
}
