/*
 * Answers input queries from Raylib, polling its current state for held keys, mouse, stick and
 * wheel. Key presses take another path: BeginFrame drains Raylib's queue into _pressed, and
 * WasKeyPressed reads that array until the next BeginFrame. Two static tables built once translate
 * the keys, s_map from engine to Raylib and s_reverse back.
 */
using System.Numerics;
using Bonebrew.Desktop.Input;
using Bonebrew.Engine.Input;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Input;

/// <summary>The window's mouse, keyboard and first gamepad's stick through Raylib, with the engine's keys mapped once to Raylib's.</summary>
internal sealed class RaylibInputDevice : IDesktopInputDevice
{
    /// <summary>
    /// Has to stay above s_reverse: static fields initialise in textual order, and BuildReverseMap
    /// reads this array.
    /// </summary>
    private static readonly KeyboardKey[] s_map = BuildMap();
    private static readonly Dictionary<int, Key> s_reverse = BuildReverseMap();

    private readonly bool[] _pressed = new bool[s_map.Length];

    /// <summary>
    /// Takes the key presses Raylib queued during the last frame. Call once per frame, before
    /// anything reads <see cref="WasKeyPressed"/>: the queue keeps a press that was released before
    /// the frame ended, which <c>IsKeyPressed</c> misses.
    /// </summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        // GetKeyPressed removes one code per call and returns 0 once the queue is empty. Codes
        // without an engine key are dropped.
        for (var raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            if (s_reverse.TryGetValue(raw, out var key))
            {
                _pressed[(int)key] = true;
            }
        }
    }

    /// <summary>
    /// As a uint, a negative key becomes a huge number, so one comparison rejects both ends and an
    /// out-of-range key reads as not pressed.
    /// </summary>
    public bool WasKeyPressed(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsLeftButtonDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public float DeltaSeconds => Raylib.GetFrameTime();

    /// <summary>
    /// Raylib reports a stick pushed up as negative Y; the sign is flipped so that up is positive.
    /// </summary>
    public Vector2 GamepadStick => Raylib.IsGamepadAvailable(0)
        ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
        : Vector2.Zero;

    public float WheelMove => Raylib.GetMouseWheelMove();

    public bool IsKeyDown(Key key)
    {
        // A key out of range or without a Raylib counterpart becomes Null and reads as not held.
        var mapped = (uint)key < (uint)s_map.Length ? s_map[(int)key] : KeyboardKey.Null;
        return mapped != KeyboardKey.Null && Raylib.IsKeyDown(mapped);
    }

    private static Dictionary<int, Key> BuildReverseMap()
    {
        var reverse = new Dictionary<int, Key>();
        for (var k = 0; k < s_map.Length; k++)
        {
            if (s_map[k] != KeyboardKey.Null)
            {
                reverse[(int)s_map[k]] = (Key)k;
            }
        }

        return reverse;
    }

    private static KeyboardKey[] BuildMap()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the number of Key values and indexed by them, so they must run from 0 without
        // gaps. Entries not filled below stay Null, meaning unmapped.
        var map = new KeyboardKey[keys.Length];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // The offset within the alphabet carries over: Key.C is 2 past Key.A and lands on
            // KeyboardKey.C.
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
