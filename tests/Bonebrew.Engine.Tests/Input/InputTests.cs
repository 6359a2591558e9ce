/*
 * Checks touch and key input frame by frame: event order, drag deltas, the limits of a tap,
 * touches that start over the interface, and key transitions. The rig owns the engine side. A test
 * writes a script of presses keyed by frame number, runs frames, then compares what was reported.
 * Most touch tests read the journal that the constructor fills from the finger events, while the
 * test of presses between polls replaces the script with its own FramePresses source.
 */
using System.Numerics;
using Bonebrew.Engine.Input;
using Bonebrew.Engine.Tests.UI;
using Bonebrew.Engine.UI;

namespace Bonebrew.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly UIRig _rig = new();
    /// <summary>
    /// Holds finger events in the order they were raised, so one comparison checks both content and
    /// order.
    /// </summary>
    private readonly List<string> _journal = [];

    public InputTests()
    {
        _rig.Input.FingerDown += t => _journal.Add($"down {t.FingerId} {t.Position} over={t.StartedOverInterface}");
        _rig.Input.FingerTap += t => _journal.Add($"tap {t.FingerId}");
        _rig.Input.FingerUp += t => _journal.Add($"up {t.FingerId} {t.Position}");
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ScriptedDragReportsDeltasFromItsStart()
    {
        var updates = new List<(Vector2 Delta, TouchPhase Phase)>();
        _rig.Input.FingerUpdate += t => updates.Add((t.Delta, t.Phase));
        Vector2 lastStart = default;
        _rig.Input.FingerUp += t => lastStart = t.StartPosition;

        // The drag covers (200, 80) in four frames, so each move is (50, 20). With the first
        // contact that makes five updates, and the release reports the end point.
        _rig.Script.Drag(0, 4, new Vector2(100f, 100f), new Vector2(300f, 180f));
        _rig.Frame(6);

        Assert.Equal(["down 0 <100, 100> over=False", "up 0 <300, 180>"], _journal);
        Assert.Equal(5, updates.Count);
        Assert.Equal((Vector2.Zero, TouchPhase.Began), updates[0]);
        Assert.All(updates.Skip(1), u => Assert.Equal((new Vector2(50f, 20f), TouchPhase.Moved), u));
        Assert.Equal(new Vector2(100f, 100f), lastStart);
        // A released finger leaves the list.
        Assert.Empty(_rig.Input.Fingers);
    }

    [Fact]
    public void QuickStillPressTapsBeforeItsFingerUp()
    {
        // The tap must come before the finger-up, so a handler of the release can already know
        // that it was a tap.
        _rig.Script.Tap(0, new Vector2(10f, 20f), heldFrames: 3);
        _rig.Frame(5);
        Assert.Equal(["down 0 <10, 20> over=False", "tap 0", "up 0 <10, 20>"], _journal);
    }

    /// <summary>
    /// The rows sit on both sides of the two limits: a wander of 11 pixels still taps and 13 does
    /// not, and 15 held frames tap while 16 do not.
    /// </summary>
    [Theory]
    [InlineData(5f, 3, true)]
    [InlineData(11f, 3, true)]
    [InlineData(13f, 3, false)]
    [InlineData(0f, 15, true)]
    [InlineData(0f, 16, false)]
    public void TapsNeedAShortAndStillPress(float wander, int heldFrames, bool taps)
    {
        // At 60 frames a second, 15 frames are exactly the 0.25 s a tap may last.
        _rig.Script.Press(0, new Vector2(100f, 100f)).Move(1, new Vector2(100f + wander, 100f)).Move(2, new Vector2(100f, 100f)).Release(heldFrames);
        // Frames count from 0, so the release at heldFrames needs heldFrames + 1 frames to be
        // played; one more leaves room.
        _rig.Frame(heldFrames + 2);
        Assert.True(taps == _journal.Contains("tap 0"), $"wander {wander} px, held {heldFrames} frames: {string.Join(", ", _journal)}");
    }

    [Fact]
    public void TapThatStartedOverAButtonIsMarkedAndClicksIt()
    {
        var canvas = _rig.MakeCanvas();
        var button = UIRig.ButtonBox(canvas, "button", 0f, 0f, 100f, 100f);
        var clicks = 0;
        button.Click += () => clicks++;

        // Frame 0 already finds the button, though its first layout would come at the end of that frame.
        _rig.Script.Tap(0, new Vector2(50f, 50f)).Tap(3, new Vector2(500f, 500f));
        _rig.Frame(5);
        Assert.Equal(
            ["down 0 <50, 50> over=True", "tap 0", "up 0 <50, 50>", "down 0 <500, 500> over=False", "tap 0", "up 0 <500, 500>"],
            _journal);
        // The second tap lands outside the button, so the count must stay at 1.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void FingersAreListedWhileDown()
    {
        // Finger 3 goes down in frame 0, finger 7 in frame 1, and finger 3 lifts in frame 2. The
        // checks follow each frame, so the order of calls below matters.
        _rig.Script.Press(0, new Vector2(1f, 1f), fingerId: 3).Press(1, new Vector2(2f, 2f), fingerId: 7).Release(2, fingerId: 3);
        _rig.Frame();
        Assert.Equal([3], _rig.Input.Fingers.Select(f => f.FingerId));
        _rig.Frame();
        Assert.Equal(2, _rig.Input.ActiveFingerCount);
        _rig.Frame();
        Assert.Equal(1, _rig.Input.ActiveFingerCount);
        // In the frame of its release a finger can no longer be found, and finger 7 keeps its id.
        Assert.Null(_rig.Input.FindFinger(3));
        Assert.Equal(new Vector2(2f, 2f), _rig.Input.FindFinger(7)?.Position);
        _rig.Frame();
        Assert.Equal([7], _rig.Input.Fingers.Select(f => f.FingerId));
    }

    [Fact]
    public void KeysGoDownStayHeldAndComeUp()
    {
        _rig.Script.PressKey(1, Key.Space).ReleaseKey(3, Key.Space);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 5; i++)
        {
            _rig.Frame();
            // The full name is needed because plain Input means this test's own namespace. These
            // static calls must agree with the rig's engine.
            seen.Add((Bonebrew.Engine.Input.Input.GetKeyDown(Key.Space), Bonebrew.Engine.Input.Input.GetKey(Key.Space), Bonebrew.Engine.Input.Input.GetKeyUp(Key.Space)));
        }

        // Down and up each last one frame; the key reads as held in the down frame but not in the
        // up frame.
        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
        Assert.False(_rig.Input.GetKey(Key.Escape));
    }

    /// <summary>
    /// Polling the held state alone would miss these presses: the key reads the same before and
    /// after. With heldBefore the key is down already and must still report a second key down.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressBetweenTwoPollsGoesDownEvenWhenTheKeyIsNotHeldAtThePoll(bool heldBefore)
    {
        // A quick tap (or a release and a new press of a held key) between two frames.
        var source = new FramePresses();
        _rig.Input.Source = source;
        if (heldBefore)
        {
            source.Held = true;
            _rig.Frame();
            Assert.True(_rig.Input.GetKeyDown(Key.Space));
            _rig.Frame();
            Assert.False(_rig.Input.GetKeyDown(Key.Space), "a key held on goes down once");
        }

        source.Pressed = true;
        _rig.Frame();
        Assert.True(_rig.Input.GetKeyDown(Key.Space), "the press of the frame is a key down");
        Assert.True(_rig.Input.GetKey(Key.Space), "and the key reads as held for that frame");
        // Held may be false already; either way the press has been used up, so the next poll finds
        // the key released.
        source.Held = false;
        _rig.Frame();
        Assert.True(_rig.Input.GetKeyUp(Key.Space), "released on the next frame");
    }

    [Fact]
    public void NonFiniteFingerPositionsAreRejected()
    {
        using var log = new LogCapture();
        _rig.Script.Press(0, new Vector2(float.NaN, 5f));
        // No release is scripted, so the bad position is refused in both frames, giving two errors
        // and no finger events.
        _rig.Frame(2);
        Assert.Empty(_journal);
        Assert.Equal(2, log.Count(LogKind.Error, "non-finite"));
    }

    /// <summary>
    /// The static event must pass on touches of the rig's engine and stop once the handler is
    /// removed. The second tap, in frame 3, comes after that and must not count.
    /// </summary>
    [Fact]
    public void FacadeEventsReachTheCurrentEngine()
    {
        var downs = 0;
        void OnDown(Touch t) => downs++;
        Bonebrew.Engine.Input.Input.FingerDown += OnDown;
        _rig.Script.Tap(0, Vector2.One).Tap(3, Vector2.One);
        _rig.Frame(2);
        Bonebrew.Engine.Input.Input.FingerDown -= OnDown;
        _rig.Frame(3);
        Assert.Equal(1, downs);
    }

    /// <summary>
    /// An input source for a single key that reports its held state and, separately, a press that
    /// happened since the last poll.
    /// </summary>
    private sealed class FramePresses : IInputSource
    {
        public bool Held { get; set; }

        public bool Pressed { get; set; }

        public void Poll(InputFrame frame)
        {
            frame.SetKey(Key.Space, Held);
            if (Pressed)
            {
                // Comes after SetKey so that the press is added to a key already reported as up or
                // held, and is cleared at once so that it counts for one poll.
                frame.PressKey(Key.Space);
                Pressed = false;
            }
        }
    }
}
