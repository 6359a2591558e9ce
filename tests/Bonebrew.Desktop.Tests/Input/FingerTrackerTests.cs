/*
 * Drives a FingerTracker frame by frame and checks the phases, positions and tap flag it reports.
 * Each Update call stands for one frame: mouse position, button state, steering direction, screen
 * size and frame time go in, and one finger sample comes out. The tracker carries state between
 * calls, so a test builds its own instance and the order of its calls is the scenario. Mouse and
 * steering keys feed the same single finger, and the last test covers the hand-over between them.
 */
using System.Numerics;
using Bonebrew.Desktop.Input;

namespace Bonebrew.Desktop.Tests.Input;

public sealed class FingerTrackerTests
{
    /// <summary>
    /// The key tests depend on this size: half of it, (640, 360), is where a key drag must begin.
    /// </summary>
    private static readonly Vector2 s_screen = new(1280, 720);

    [Fact]
    public void Press_drag_release_gives_began_moved_ended_and_no_tap()
    {
        var f = new FingerTracker();
        var began = f.Update(new Vector2(100, 100), true, Vector2.Zero, s_screen, 0.016f);
        var moved = f.Update(new Vector2(160, 120), true, Vector2.Zero, s_screen, 0.016f);
        var ended = f.Update(new Vector2(160, 120), false, Vector2.Zero, s_screen, 0.016f);
        // A second frame with the button up shows that Ended is reported once and the tracker then
        // falls back to None.
        var after = f.Update(new Vector2(160, 120), false, Vector2.Zero, s_screen, 0.016f);

        Assert.Equal(FingerPhase.Began, began.Phase);
        Assert.Equal(new Vector2(100, 100), began.Position);
        Assert.Equal(FingerPhase.Moved, moved.Phase);
        Assert.Equal(new Vector2(60, 20), moved.Delta);
        Assert.Equal(FingerPhase.Ended, ended.Phase);
        // The drag covers (60, 20), and the square root of 60² + 20² is about 63 pixels.
        Assert.False(ended.IsTap, "a 63-pixel drag counted as a tap");
        Assert.Equal(FingerPhase.None, after.Phase);
    }

    [Theory]
    [InlineData(0.1f, 0f, true)]
    [InlineData(0.1f, 11f, true)]
    [InlineData(0.1f, 13f, false)]
    [InlineData(0.5f, 0f, false)]
    public void A_tap_is_a_short_still_press(float heldSeconds, float wander, bool tap)
    {
        var f = new FingerTracker();
        f.Update(new Vector2(400, 300), true, Vector2.Zero, s_screen, 0.016f);
        // The hold time enters as the frame time of this middle update, together with the whole
        // wander. The data brackets both limits: 11 px still taps and 13 px does not, 0.1 s taps
        // and 0.5 s does not.
        f.Update(new Vector2(400 + wander, 300), true, Vector2.Zero, s_screen, heldSeconds);
        var ended = f.Update(new Vector2(400 + wander, 300), false, Vector2.Zero, s_screen, 0.016f);
        Assert.True(ended.IsTap == tap, $"held {heldSeconds} s, wandered {wander} px: tap {ended.IsTap}, expected {tap}");
    }

    [Theory]
    [InlineData(0f, 1f, 640f, 240f)]
    [InlineData(1f, 0f, 760f, 360f)]
    [InlineData(-1f, 0f, 520f, 360f)]
    [InlineData(0f, -1f, 640f, 480f)]
    public void Steering_keys_drag_from_the_centre_in_their_direction(float x, float y, float expectedX, float expectedY)
    {
        // (0, 1) is "up" on the keys: W or the up arrow, which is towards the top of the screen.
        var f = new FingerTracker();
        var began = f.Update(Vector2.Zero, false, new Vector2(x, y), s_screen, 0.016f);
        // The first key frame only puts the finger down at the centre; the second moves it 120 px.
        // Screen y grows downwards, so keys (0, 1) give 360 - 120 = 240.
        var moved = f.Update(Vector2.Zero, false, new Vector2(x, y), s_screen, 0.016f);
        var ended = f.Update(Vector2.Zero, false, Vector2.Zero, s_screen, 0.016f);

        Assert.Equal(new Vector2(640, 360), began.Position);
        Assert.True(began.FromKeys);
        var expected = new Vector2(expectedX, expectedY);
        Assert.True(Vector2.Distance(expected, moved.Position) < 0.01f, $"keys ({x}, {y}): finger at {moved.Position}, expected {expected}");
        Assert.Equal(FingerPhase.Ended, ended.Phase);
        Assert.False(ended.IsTap, "releasing the keys counted as a tap");
    }

    [Fact]
    public void Pressing_the_mouse_during_a_key_drag_ends_the_key_finger_first()
    {
        var f = new FingerTracker();
        f.Update(Vector2.Zero, false, new Vector2(1, 0), s_screen, 0.016f);
        f.Update(Vector2.Zero, false, new Vector2(1, 0), s_screen, 0.016f);
        // The keys stay held while the button goes down. One update returns one phase, so this
        // frame can only end the key finger, and the mouse finger begins on the next call.
        var switched = f.Update(new Vector2(50, 50), true, new Vector2(1, 0), s_screen, 0.016f);
        var began = f.Update(new Vector2(50, 50), true, new Vector2(1, 0), s_screen, 0.016f);

        Assert.Equal(FingerPhase.Ended, switched.Phase);
        Assert.True(switched.FromKeys);
        Assert.Equal(FingerPhase.Began, began.Phase);
        Assert.False(began.FromKeys);
        Assert.Equal(new Vector2(50, 50), began.Position);
    }
}
