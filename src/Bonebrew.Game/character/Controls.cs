using Bonebrew.Engine.Input;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Character;

/// <summary>
/// Turns the engine's fingers into the player's move input: a finger that touches outside the
/// interface starts a floating joystick where it touched, dragging sets a two-axis input (full
/// speed after a drag of a thirtieth of the screen height in any direction), and lifting it ends
/// the input. A short tap on an enemy unit makes it the player's preferred target; the mouse wheel
/// reports pinches. Its state and events are static; the component that owns them clears them when
/// it is destroyed with its scene, so no listener of a gone level is called and a new level starts
/// with the controls on.
/// </summary>
public sealed class Controls : Component
{
    /// <summary>Joystick base radius in interface units.</summary>
    public const float InputRadius = 75f;

    public const float PINCH_IN_THRESHOLD = 0.7f;
    public const float PINCH_OUT_THRESHOLD = 0.8f;

    /// <summary>Drag, in screen heights, that gives full input.</summary>
    public const float FullInputScreenShare = 1f / 30f;

    /// <summary>Radius of the sphere a tap casts into the world, in world units.</summary>
    public const float TapRadius = 0.5f;

    /// <summary>How far a tap's cast reaches, in world units.</summary>
    public const float TapDistance = 100f;

    private static bool s_enabled = true;
    private static Controls? s_owner;
    private static Vector2 s_input;

    private InputSystem? _input;
    private bool _waitForInputEnd;

    private Action<Touch>? _down;
    private Action<Touch>? _update;
    private Action<Touch>? _up;
    private Action<Touch>? _tap;

    public static event Action<Vector2> OnInputChanged = static _ => { };

    public static event Action<Vector2> OnInputStarted = static _ => { };

    public static event Action OnInputEnded = static () => { };

    public static event Action OnPinchIn = static () => { };

    public static event Action OnPinchOut = static () => { };

    public static event Action<bool> OnControlsToggled = static _ => { };

    public static event Action OnEnvironmentTap = static () => { };

    public static event Action OnScreenTap = static () => { };

    /// <summary>Whether input is accepted. Switching it off first sends (0, 0) and ends the input.</summary>
    public static new bool Enabled
    {
        get => s_enabled;
        set
        {
            if (!value)
            {
                SendInput(Vector2.Zero);
                OnInputEnded();
            }

            if (s_enabled != value)
            {
                s_enabled = value;
                OnControlsToggled(value);
            }
        }
    }

    /// <summary>The last move input sent.</summary>
    public static Vector2 CurrentInput => s_input;

    /// <summary>Sends a move input (length at most 1) to every listener.</summary>
    public static void SendInput(Vector2 input)
    {
        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y))
        {
            input = Vector2.Zero;
        }

        s_input = input;
        OnInputChanged(input);
    }

    /// <summary>
    /// The move input of a drag from <paramref name="start"/> to <paramref name="current"/> (screen
    /// pixels, y down) on a screen <paramref name="screenHeight"/> pixels tall: up on the screen is
    /// +y, right is +x, held to length 1. A screen of no height gives no input.
    /// </summary>
    public static Vector2 DragInput(Vector2 start, Vector2 current, float screenHeight)
    {
        if (!(screenHeight >= 1f))
        {
            return Vector2.Zero;
        }

        // Both axes by the height: a horizontal pixel counts as much as a vertical one.
        var scale = 1f / (screenHeight * FullInputScreenShare);
        var input = new Vector2((current.X - start.X) * scale, (start.Y - current.Y) * scale);
        var length = input.LengthSquared();
        if (!float.IsFinite(length))
        {
            return Vector2.Zero;
        }

        return length > 1f ? input / MathF.Sqrt(length) : input;
    }

    /// <summary>Drops every listener and switches the controls back on; a level's controls call this when they go.</summary>
    public static void ResetStatics()
    {
        s_enabled = true;
        s_input = Vector2.Zero;
        OnInputChanged = static _ => { };
        OnInputStarted = static _ => { };
        OnInputEnded = static () => { };
        OnPinchIn = static () => { };
        OnPinchOut = static () => { };
        OnControlsToggled = static _ => { };
        OnEnvironmentTap = static () => { };
        OnScreenTap = static () => { };
    }

    /// <summary>Clears a pending pinch so the next one is reported.</summary>
    public void ResetGesture() => _waitForInputEnd = false;

    protected override void Awake()
    {
        s_owner = this;
        _input = Input.System;
        if (_input == null)
        {
            return;
        }

        _input.FingerDown += _down = HandleFingerDown;
        _input.FingerUpdate += _update = HandleFingerUpdate;
        _input.FingerUp += _up = HandleFingerUp;
        _input.FingerTap += _tap = HandleFingerTap;
    }

    protected override void Update()
    {
        // The mouse wheel is the desktop's pinch: towards the screen pinches out, away pinches in.
        var scroll = _input?.ScrollDelta ?? 0f;
        if (!s_enabled || scroll == 0f)
        {
            return;
        }

        if (scroll > 0f)
        {
            OnPinchOut();
        }
        else
        {
            OnPinchIn();
        }
    }

    protected override void OnDestroy()
    {
        if (_input != null)
        {
            _input.FingerDown -= _down;
            _input.FingerUpdate -= _update;
            _input.FingerUp -= _up;
            _input.FingerTap -= _tap;
        }

        if (s_owner == this)
        {
            s_owner = null;
            ResetStatics();
        }
    }

    private static bool IsValid(Touch finger) => s_enabled && finger.IsActive && !finger.StartedOverInterface;

    private int ActiveFingers() => _input?.ActiveFingerCount ?? 0;

    private void HandleFingerDown(Touch finger)
    {
        if (!finger.StartedOverInterface)
        {
            OnEnvironmentTap();
        }

        OnScreenTap();
        if (!IsValid(finger))
        {
            return;
        }

        var count = ActiveFingers();
        if (count == 1)
        {
            OnInputStarted(finger.StartPosition);
        }
        else if (count > 1)
        {
            _waitForInputEnd = false;
            EndInput();
        }
    }

    private void HandleFingerUpdate(Touch finger)
    {
        if (!IsValid(finger) || ActiveFingers() != 1)
        {
            return;
        }

        // The screen is read every time: a resized window steers by its new size.
        SendInput(DragInput(finger.StartPosition, finger.Position, Bonebrew.Engine.Cameras.Camera.ScreenHeight));
    }

    private void HandleFingerUp(Touch finger)
    {
        if (!s_enabled || finger.StartedOverInterface)
        {
            return;
        }

        EndInput();
    }

    // The engine reports a tap when the button is released, never while it is still held.
    private void HandleFingerTap(Touch finger)
    {
        if (!s_enabled || finger.StartedOverInterface || ActiveFingers() > 0)
        {
            return;
        }

        if (The.CameraManager?.GetMainCamera() is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(finger.Position);
        if (!Physics.SphereCast(ray.Origin, TapRadius, ray.Direction, out var hit, TapDistance, Unit.TargetLayerMask))
        {
            return;
        }

        if (hit.Collider?.GetComponentInParent<Unit>() is { IsAvailable: true } unit && unit.GetTeamId() != TeamId.PlayerValue)
        {
            LevelState.Current.Player?.SetSuggestedTarget(unit);
        }
    }

    /// <summary>Reports a pinch of two fingers once it passes a threshold; offered, not subscribed.</summary>
    public void HandlePinch(Vector2 first, Vector2 second, Vector2 firstStart, Vector2 secondStart)
    {
        if (_waitForInputEnd)
        {
            return;
        }

        var d = Vector2.Distance(first, second);
        var d0 = Vector2.Distance(firstStart, secondStart);
        if (!(d > 0f) || !(d0 > 0f))
        {
            return;
        }

        if (d / d0 < PINCH_IN_THRESHOLD)
        {
            _waitForInputEnd = true;
            OnPinchIn();
        }
        else if (d0 / d < PINCH_OUT_THRESHOLD)
        {
            _waitForInputEnd = true;
            OnPinchOut();
        }
    }

    private static void EndInput()
    {
        OnInputEnded();
        SendInput(Vector2.Zero);
    }
}
