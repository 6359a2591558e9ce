using System.Numerics;
using Bonebrew.Desktop.Replays;
using Bonebrew.Engine;
using Bonebrew.Engine.Input;

namespace Bonebrew.Bench.Replays;

/// <summary>
/// What recording costs a frame: the input the engine read copied out of its frame and coded
/// against the frame before, for a seven-minute level played in the window at 60 frames a second
/// (jittering real-time steps, the mouse held and dragged half the time, steering keys, key taps,
/// a resize, a state hash every second). The notes give the file's size.
/// </summary>
public sealed class ReplayRecordBenchmark : Benchmark
{
    public const int Frames = 7 * 60 * 60;

    private readonly List<ReplayFrame> _frames = [];
    private readonly InputFrame _input = new();
    private readonly ReplayInputSource _source = new();
    private CaptureInputSource? _capture;
    private int _bytes;

    public override string Name => "replay/record-frame";

    public override int OperationsPerRun => Frames;

    public override string OperationName => "frame";

    public override int WarmupRuns => 3;

    public override int Samples => 9;

    public override int RunsPerSample => 1;

    public override void Setup()
    {
        var random = new RandomGenerator(7);
        var drag = Vector2.Zero;
        for (var i = 0; i < Frames; i++)
        {
            var frame = new ReplayFrame
            {
                Step = ReplayFormat.RoundToMicros(0.0162 + (random.Value * 0.0009)),
                ScreenWidth = i < Frames / 3 ? 1280 : 1920,
                ScreenHeight = i < Frames / 3 ? 720 : 1080,
            };
            var phase = i % 600;
            if (phase < 300)
            {
                // The mouse held and dragged, a pixel or a few a frame.
                drag += new Vector2(random.Range(-3, 4), random.Range(-3, 4));
                frame.Contacts.Add((0, new Vector2(640, 360) + drag));
            }
            else if (phase is > 350 and < 450)
            {
                // The steering keys: the finger sits off the centre.
                frame.Contacts.Add((0, new Vector2(640, 360) + (Vector2.Normalize(new Vector2(1, -1)) * 120f)));
                frame.HeldKeys.Add((int)Key.D);
                frame.HeldKeys.Add((int)Key.W);
            }

            if (i % 90 == 0)
            {
                frame.PressedKeys.Add((int)Key.Space);
                frame.HeldKeys.Add((int)Key.Space);
            }

            _frames.Add(frame);
        }

        _capture = new CaptureInputSource(_source);
    }

    public override void Run()
    {
        var writer = new ReplayWriter(new ReplayHeader { GameVersion = "bench", ContentHash = new string('0', 64), Seed = 1, Store = [] });
        writer.LevelStart(0);
        for (var i = 0; i < _frames.Count; i++)
        {
            var frame = _frames[i];
            _source.Current = frame;
            _input.Clear();
            _capture!.Poll(_input);
            writer.Frame(frame.Step, frame.ScreenWidth, frame.ScreenHeight, _capture.Contacts, _capture.Held, _capture.Pressed);
            if (i % 60 == 59)
            {
                writer.StateHash(new ReplayStateHash(0, (i + 1) / 60, i, (ulong)i));
            }
        }

        writer.Finish(_frames.Count + 90);
        _bytes = writer.Length;
    }

    public override IEnumerable<string> Notes(BenchmarkResult result)
    {
        yield return $"a seven-minute level ({Frames} frames at 60 per second) records into {_bytes / 1024.0:0.0} KB";
    }
}
