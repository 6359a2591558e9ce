/*
 * Plays scripted key presses into ReplayControls through a fake input device and checks how many
 * replay frames each window frame runs. A step sets the pressed keys, calls Poll, then TakeFrames.
 * Speed and pause carry over from step to step, so a script has to be read from left to right.
 */
using System.Numerics;
using Bonebrew.Desktop.Input;
using Bonebrew.Desktop.Replays;
using Bonebrew.Engine.Input;

namespace Bonebrew.Desktop.Tests.Replays;

public sealed class ReplayControlsTests
{
    [Theory]
    // Each step: the keys pressed in that window frame, then the replay frames it runs.
    [InlineData("", 1)]
    [InlineData("F", 2, "F", 4, "F", 8, "F", 1)]
    [InlineData("P", 0, "", 0, "N", 1, "", 0, "NF", 1, "P", 2)]
    [InlineData("F", 2, "P", 0, "N", 1, "P", 2)]
    [InlineData("N", 1)]
    public void Keys_pause_step_and_speed_the_replay_up(params object[] script)
    {
        var device = new Device();
        var controls = new ReplayControls(device);
        // The script alternates keys and expected frames. In the third case P pauses (0), N steps
        // one frame (1), and NF still runs just one, though F has raised the speed; the final P
        // resumes at 2.
        for (var i = 0; i < script.Length; i += 2)
        {
            // Without clearing, a key from the last step would count as pressed again.
            device.Pressed.Clear();
            foreach (var c in (string)script[i])
            {
                device.Pressed.Add(c switch { 'P' => Key.P, 'N' => Key.N, _ => Key.F });
            }

            controls.Poll();
            Assert.True((int)script[i + 1] == controls.TakeFrames(), $"step {i / 2}: keys `{script[i]}`");
        }

        Assert.Contains("P pause", controls.OverlayText(3, 10), StringComparison.Ordinal);
        Assert.Contains("frame 3 / 10", controls.OverlayText(3, 10), StringComparison.Ordinal);
    }

    /// <summary>
    /// Both key queries answer from the same set, so a key is down exactly in the frames where it
    /// also counts as newly pressed.
    /// </summary>
    private sealed class Device : IDesktopInputDevice
    {
        public HashSet<Key> Pressed { get; } = [];

        public Vector2 MousePosition => Vector2.Zero;

        public bool IsLeftButtonDown => false;

        public Vector2 ScreenSize => new(1280, 720);

        public float DeltaSeconds => 1f / 60f;

        public bool IsKeyDown(Key key) => Pressed.Contains(key);

        public bool WasKeyPressed(Key key) => Pressed.Contains(key);
    }
}
