/*
 * Checks how mouse, keys, gamepad stick and wheel reach the game as fingers, keys and scroll. A
 * FakeDevice holds the raw state; a test sets it and calls Frame, which ticks the engine so that
 * InputSystem reads the device through DesktopInputSource. The results are read from the input
 * system or from the list of finger events that the constructor collects. The shortcut test works
 * without the engine and polls WindowShortcuts on the same device, so it clears the pressed keys
 * itself.
 */
using System.Numerics;
using Bonebrew.Desktop.Input;
using Bonebrew.Engine.Input;

namespace Bonebrew.Desktop.Tests.Input;

public sealed class DesktopInputSourceTests : IDisposable
{
    private readonly Engine.Engine _engine = new();
    private readonly FakeDevice _device = new();
    private readonly InputSystem _input;
    /// <summary>
    /// Finger events as text in the order they were raised, so one comparison checks kind, finger,
    /// position and order.
    /// </summary>
    private readonly List<string> _events = [];

    public DesktopInputSourceTests()
    {
        _input = _engine.AddSystem(new InputSystem(new DesktopInputSource(_device)));
        _input.FingerDown += t => _events.Add($"down {t.FingerId} {t.Position.X},{t.Position.Y}");
        _input.FingerTap += t => _events.Add($"tap {t.FingerId}");
        _input.FingerUp += t => _events.Add($"up {t.FingerId} {t.Position.X},{t.Position.Y}");
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_short_still_click_is_finger_0_down_tap_and_up()
    {
        _device.Mouse = new Vector2(100, 200);
        _device.Button = true;
        Frame();
        Frame();
        _device.Button = false;
        Frame();

        // The tap is raised before the up, and only once the button is released, although the
        // button was held for two frames.
        Assert.Equal(["down 0 100,200", "tap 0", "up 0 100,200"], _events);
    }

    [Fact]
    public void A_mouse_drag_moves_finger_0_and_ends_without_a_tap()
    {
        _device.Mouse = new Vector2(100, 100);
        _device.Button = true;
        Frame();
        _device.Mouse = new Vector2(180, 130);
        Frame();
        var finger = _input.FindFinger(0);
        // The delta is the movement in the last frame: from (100, 100) to (180, 130) is (80, 30).
        Assert.True(finger != null && finger.Delta == new Vector2(80, 30), $"finger after the drag: {finger}, delta {finger?.Delta}");
        _device.Button = false;
        Frame();

        Assert.Equal(["down 0 100,100", "up 0 180,130"], _events);
    }

    [Theory]
    [InlineData(Key.W, 0f, -1f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.S, 0f, 1f)]
    public void A_steering_key_drags_finger_0_from_the_centre_towards_its_direction(Key key, float x, float y)
    {
        _device.Keys.Add(key);
        Frame();
        Frame();
        var finger = _input.FindFinger(0);
        // The centre of the 1280 × 720 screen is (640, 360) and y grows downwards, so W, with y =
        // -1, ends above the centre.
        var expected = new Vector2(640, 360) + (new Vector2(x, y) * FingerTracker.KeyDragPixels);

        Assert.True(finger != null && finger.StartPosition == new Vector2(640, 360), $"{key}: the drag starts at {finger?.StartPosition}, expected the centre");
        Assert.True(finger!.Position == expected, $"{key}: finger at {finger.Position}, expected {expected}");
        Assert.True(_input.GetKey(key), $"{key} is also passed on as a key");
    }

    [Theory]
    // Inside the dead zone the stick does nothing; past it the drag grows with the tilt, and full
    // tilt drags as far as the keys (720 px tall: full input after 24 px).
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 12f, 0f)]
    [InlineData(0f, -1f, 0f, 120f)]
    [InlineData(0.7071f, 0.7071f, 84.85f, -84.85f)]
    public void The_gamepad_stick_drags_finger_0_from_the_centre_past_its_dead_zone(float x, float y, float dx, float dy)
    {
        // The stick's y axis points the other way from the drag's: a y of -1 is expected to move
        // the finger 120 px in +y. On the diagonal the tilt's length is about 1, so 120 × 0.7071
        // gives 84.85 on each axis.
        _device.Stick = new Vector2(x, y);
        Frame();
        Frame();
        var finger = _input.FindFinger(0);
        if (dx == 0f && dy == 0f)
        {
            // In the dead zone no finger may exist at all, as one resting at the centre would
            // still count as a touch.
            Assert.Null(finger);
            return;
        }

        Assert.NotNull(finger);
        Assert.True(Vector2.Distance(new Vector2(640f + dx, 360f + dy), finger.Position) < 0.1f, $"stick ({x}, {y}): finger at {finger.Position}");
    }

    [Fact]
    public void The_mouse_wheel_reaches_the_game_as_scroll_for_one_frame()
    {
        _device.Wheel = 2f;
        Frame();
        Assert.Equal(2f, _input.ScrollDelta);
        _device.Wheel = 0f;
        Frame();
        Assert.Equal(0f, _input.ScrollDelta);
    }

    [Fact]
    public void Escape_enter_and_space_reach_the_game_but_alt_enter_does_not()
    {
        _device.Keys.UnionWith([Key.Escape, Key.Enter, Key.Space]);
        Frame();
        Assert.True(_input.GetKeyDown(Key.Escape) && _input.GetKeyDown(Key.Enter) && _input.GetKeyDown(Key.Space), "Escape, Enter and Space are held");

        // A frame with nothing held comes first, so that Enter starts afresh together with Alt and
        // is not still down from before.
        _device.Keys.Clear();
        Frame();
        _device.Keys.UnionWith([Key.LeftAlt, Key.Enter]);
        Frame();
        Assert.False(_input.GetKey(Key.Enter), "Enter reached the game while Alt was held");
        Assert.True(_input.GetKey(Key.LeftAlt), "Alt itself is still passed on");
    }

    [Fact]
    public void Keys_pressed_and_released_within_one_frame_each_reach_the_game_as_a_press()
    {
        // At 30 frames a second a quick tap is often over before the frame ends: never held at the poll.
        var downs = 0;
        var ups = 0;
        for (var tap = 0; tap < 8; tap++)
        {
            // Added to Pressed but not to Keys: the device reports the press, yet never reports
            // the key as held.
            _device.Pressed.Add(Key.Space);
            Frame(1.0 / 30.0);
            downs += _input.GetKeyDown(Key.Space) ? 1 : 0;
            ups += _input.GetKeyUp(Key.Space) ? 1 : 0;
            Assert.True(_input.GetKey(Key.Space), $"tap {tap}: the key reads as held on the frame of its press");
            if (tap % 2 == 1)
            {
                // Every other tap has a quiet frame after it.
                Frame(1.0 / 30.0);
                ups += _input.GetKeyUp(Key.Space) ? 1 : 0;
            }
        }

        Assert.Equal(8, downs);
        // Taps on neighbouring frames run together: each counts as a press, but one release serves
        // both. Eight taps in pairs, with a quiet frame after each pair, therefore give eight
        // downs and four ups.
        Assert.Equal(4, ups);
    }

    [Fact]
    public void Quick_F12_taps_each_ask_for_a_screenshot_and_F11_toggles_fullscreen()
    {
        var toggles = 0;
        var shortcuts = new WindowShortcuts(_device, () => toggles++);
        var requests = 0;
        for (var tap = 0; tap < 8; tap++)
        {
            _device.Pressed.Clear();
            _device.Pressed.Add(Key.F12);
            shortcuts.Poll();
            // Asked after every poll, so that each tap has to bring its own request.
            requests += shortcuts.TakeScreenshotRequest() ? 1 : 0;
        }

        _device.Pressed.Clear();
        shortcuts.Poll();
        Assert.False(shortcuts.TakeScreenshotRequest(), "a frame without a press asks for nothing");
        _device.Pressed.Add(Key.F11);
        shortcuts.Poll();
        _device.Pressed.Clear();
        _device.Pressed.Add(Key.Enter);
        shortcuts.Poll();
        // Enter alone must not toggle, and the same Enter with Alt held must. With the F11 press
        // before, that makes the two toggles expected.
        _device.Keys.Add(Key.LeftAlt);
        shortcuts.Poll();

        Assert.Equal(8, requests);
        Assert.Equal(2, toggles);
    }

    /// <summary>
    /// Runs one engine tick and then forgets the presses, so a press lasts one frame while Keys,
    /// Button, Stick and Wheel stay until a test changes them.
    /// </summary>
    private void Frame(double seconds = 1.0 / 60.0)
    {
        _engine.Tick(seconds);
        _device.Pressed.Clear();
    }

    /// <summary>
    /// Input device whose state the tests set by hand. Held keys and fresh presses are kept apart,
    /// so a test can make a press that is over before the poll.
    /// </summary>
    private sealed class FakeDevice : IDesktopInputDevice
    {
        public Vector2 Mouse { get; set; }

        public bool Button { get; set; }

        public HashSet<Key> Keys { get; } = [];

        public Vector2 MousePosition => Mouse;

        public bool IsLeftButtonDown => Button;

        /// <summary>
        /// Fixes the centre at (640, 360) and the height at 720, on which the expected finger
        /// positions rest.
        /// </summary>
        public Vector2 ScreenSize => new(1280, 720);

        public float DeltaSeconds => 1f / 60f;

        public Vector2 Stick { get; set; }

        public float Wheel { get; set; }

        public Vector2 GamepadStick => Stick;

        public float WheelMove => Wheel;

        /// <summary>Keys that went down during the coming frame; cleared by every poll, like the window's press queue.</summary>
        public HashSet<Key> Pressed { get; } = [];

        public bool IsKeyDown(Key key) => Keys.Contains(key);

        public bool WasKeyPressed(Key key) => Pressed.Contains(key);
    }
}
