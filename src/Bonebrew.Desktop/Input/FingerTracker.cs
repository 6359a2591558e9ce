using System.Numerics;

namespace Bonebrew.Desktop.Input;

/// <summary>
/// Turns the mouse and the steering keys into finger 0. The left button is the finger: press,
/// drag, release, and a tap when the press was short and still. WASD and the arrows steer like a
/// drag from the centre of the screen, as far as <see cref="KeyDragPixels"/> in the held direction;
/// the mouse wins while its button is down. No platform calls, so the rules are tested headless.
/// </summary>
internal sealed class FingerTracker
{
    /// <summary>Longest press that still counts as a tap, in seconds.</summary>
    public const float TapSeconds = 0.3f;

    /// <summary>Farthest a tap may wander from where it began, in pixels.</summary>
    public const float TapSlopPixels = 12f;

    /// <summary>How far the key-steered finger sits from the centre, in pixels.</summary>
    public const float KeyDragPixels = 120f;

    /// <summary>The drag, in screen heights, that the game takes as full input (a partly tilted stick drags that share of it).</summary>
    public const float FullInputScreenShare = 1f / 30f;

    private bool _down;
    private bool _fromKeys;
    private Vector2 _position;
    private Vector2 _start;
    private float _heldSeconds;
    private bool _wandered;

    /// <summary>
    /// Advances one frame. <paramref name="keyDirection"/> is the held steering keys as x right,
    /// y up (each -1, 0 or 1); <paramref name="screenSize"/> is the window in pixels.
    /// </summary>
    public FingerState Update(Vector2 mouse, bool mouseDown, Vector2 keyDirection, Vector2 screenSize, float deltaSeconds)
    {
        var keysDrive = !mouseDown && keyDirection != Vector2.Zero;
        var wantDown = mouseDown || keysDrive;
        var centre = screenSize * 0.5f;
        Vector2 target;
        if (mouseDown)
        {
            target = mouse;
        }
        else if (keysDrive)
        {
            // Keys (and a stick at full tilt) drag past full input; a partly tilted stick drags as
            // far as its tilt, so it walks that much slower. Diagonals are as fast as straight.
            var length = keyDirection.Length();
            var direction = keyDirection / length;
            var pixels = length >= 0.999f ? KeyDragPixels : length * MathF.Max(screenSize.Y, 1f) * FullInputScreenShare;
            // Screen y grows downwards, so "up" on the keys is a smaller y.
            target = centre + (new Vector2(direction.X, -direction.Y) * pixels);
        }
        else
        {
            target = _down && _fromKeys ? _position : mouse;
        }

        if (_down && wantDown && keysDrive != _fromKeys)
        {
            // The source changed mid-drag: end the old finger; the new one begins next frame.
            return Lift(_fromKeys ? _position : mouse, tapAllowed: false);
        }

        if (!_down && wantDown)
        {
            // A key drag begins at the centre and moves to its offset on the next frame, like a thumb would.
            _down = true;
            _fromKeys = keysDrive;
            _position = keysDrive ? centre : target;
            _start = _position;
            _heldSeconds = 0;
            _wandered = false;
            return new FingerState(FingerPhase.Began, _position, Vector2.Zero, false, _fromKeys);
        }

        if (_down && !wantDown)
        {
            return Lift(target, tapAllowed: !_fromKeys);
        }

        if (!_down)
        {
            return new FingerState(FingerPhase.None, mouse, Vector2.Zero, false, false);
        }

        _heldSeconds += deltaSeconds;
        var delta = target - _position;
        _position = target;
        if (Vector2.Distance(_position, _start) > TapSlopPixels)
        {
            _wandered = true;
        }

        return new FingerState(delta == Vector2.Zero ? FingerPhase.Stationary : FingerPhase.Moved, _position, delta, false, _fromKeys);
    }

    private FingerState Lift(Vector2 at, bool tapAllowed)
    {
        var delta = at - _position;
        _position = at;
        if (Vector2.Distance(_position, _start) > TapSlopPixels)
        {
            _wandered = true;
        }

        var tap = tapAllowed && !_wandered && _heldSeconds <= TapSeconds;
        var fromKeys = _fromKeys;
        _down = false;
        _fromKeys = false;
        return new FingerState(FingerPhase.Ended, _position, delta, tap, fromKeys);
    }
}
