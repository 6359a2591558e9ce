using System.Numerics;

namespace Bonebrew.Engine.Tweens;

/// <summary>
/// Punch, shake and jump tweens: a <see cref="Vector3"/> offset shaped over time and added to the
/// value the tween found when it started (or, for rotations, turned onto it as Euler degrees). The
/// shape is a pure function of progress, so jumping to any time is exact and nothing is stored per
/// swing; a punch and a shake end exactly on the start, a jump exactly on its end point.
/// </summary>
internal sealed class ShapeTweener : TweenNode
{
    private ShapeKind _kind;
    private object _state = null!;
    private Func<object, Vector3>? _getVector;
    private Action<object, Vector3>? _setVector;
    private Func<object, Quaternion>? _getRotation;
    private Action<object, Quaternion>? _setRotation;
    private Vector3 _amount;
    private float _vibrato;
    private float _spread;
    private bool _fadeOut;
    private int _jumps;
    private uint _seed;
    private Vector3 _origin;
    private Quaternion _originRotation;

    /// <summary>
    /// <paramref name="amount"/> is the punch vector, the shake strength or the jump's end point;
    /// <paramref name="vibrato"/> is swings (punch, shake) per second or the jump height;
    /// <paramref name="spread"/> is the punch's elasticity or the shake's randomness (0 to 1).
    /// </summary>
    public void Setup(ShapeKind kind, object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 amount, float duration, float vibrato, float spread, int jumps, bool fadeOut)
    {
        Setup(kind, state, amount, duration, vibrato, spread, jumps, fadeOut);
        _getVector = getter;
        _setVector = setter;
    }

    public void Setup(ShapeKind kind, object state, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Vector3 amount, float duration, float vibrato, float spread, bool fadeOut)
    {
        Setup(kind, state, amount, duration, vibrato, spread, 1, fadeOut);
        _getRotation = getter;
        _setRotation = setter;
    }

    public override void Clear()
    {
        base.Clear();
        _state = null!;
        _getVector = null;
        _setVector = null;
        _getRotation = null;
        _setRotation = null;
    }

    public override void Rewind()
    {
        if (Started)
        {
            Write(_kind == ShapeKind.Jump ? _origin : Vector3.Zero);
        }

        base.Rewind();
    }

    protected override void OnFirstStart()
    {
        if (_getRotation != null)
        {
            _originRotation = _getRotation(_state);
        }
        else
        {
            _origin = _getVector!(_state);
        }
    }

    protected override void Render(double previous, double now, bool includeStart)
    {
        SplitLoop(now, out var loop, out var local);
        var t = Duration > 0f ? (float)(local / Duration) : 1f;
        if (IsBackward(loop))
        {
            t = 1f - t;
        }

        var e = Easing.Evaluate(t);
        var value = _kind switch
        {
            ShapeKind.Punch => Punch(e),
            ShapeKind.Shake => Shake(e),
            _ => Jump(e),
        };
        Write(value);
    }

    private static float Hash(uint seed, int index, int axis)
    {
        var h = seed ^ ((uint)index * 0x9E3779B1u) ^ ((uint)(axis + 1) * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h / (float)uint.MaxValue * 2f) - 1f;
    }

    private void Setup(ShapeKind kind, object state, Vector3 amount, float duration, float vibrato, float spread, int jumps, bool fadeOut)
    {
        _kind = kind;
        _state = state;
        Target = state;
        _amount = amount;
        Duration = duration;
        _vibrato = vibrato;
        _spread = MathX.Clamp01(spread);
        _jumps = Math.Max(1, jumps);
        _fadeOut = fadeOut;
        _seed = Manager.NextSeed();
        if (kind != ShapeKind.Jump)
        {
            // The swings are the shape; easing them again is opt-in.
            Easing = EaseSettings.Named(Ease.Linear);
        }
    }

    /// <summary>Half-swings of shrinking size: out along the punch, back past the start by the elasticity, and so on.</summary>
    private Vector3 Punch(float e)
    {
        if (!(e > 0f) || e >= 1f)
        {
            return Vector3.Zero;
        }

        var swings = Math.Max(1, (int)MathF.Round(_vibrato * Duration));
        var x = e * swings;
        var swing = Math.Min((int)x, swings - 1);
        var u = x - swing;
        var size = (swings - swing) / (float)swings;
        var side = (swing & 1) == 0 ? 1f : -_spread;
        return _amount * (size * side * MathF.Sin(MathF.PI * u));
    }

    /// <summary>Straight moves between random points around the start, the first and last point being the start itself.</summary>
    private Vector3 Shake(float e)
    {
        if (!(e > 0f) || e >= 1f)
        {
            return Vector3.Zero;
        }

        var points = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        var x = e * points;
        var index = Math.Min((int)x, points - 1);
        var u = x - index;
        return Vector3.Lerp(ShakePoint(index, points), ShakePoint(index + 1, points), u);
    }

    private Vector3 ShakePoint(int index, int points)
    {
        if (index <= 0 || index >= points)
        {
            return Vector3.Zero;
        }

        var fade = _fadeOut ? 1f - (index / (float)points) : 1f;
        var side = (index & 1) == 0 ? -1f : 1f;
        var random = new Vector3(Hash(_seed, index, 0), Hash(_seed, index, 1), Hash(_seed, index, 2));
        var direction = (new Vector3(side) * (1f - _spread)) + (random * _spread);
        return _amount * direction * fade;
    }

    /// <summary>A straight move to the end with parabolic hops of the given height on top.</summary>
    private Vector3 Jump(float e)
    {
        if (e >= 1f)
        {
            return _amount;
        }

        var hops = e * _jumps;
        var u = hops - MathF.Floor(hops);
        var height = _vibrato * 4f * u * (1f - u);
        return Vector3.Lerp(_origin, _amount, e) + new Vector3(0f, height, 0f);
    }

    private void Write(Vector3 value)
    {
        if (!TweenTargets.IsAlive(Target))
        {
            return;
        }

        if (_setRotation != null)
        {
            _setRotation(_state, Quaternion.Normalize(_originRotation * MathX.Euler(value)));
        }
        else if (_kind == ShapeKind.Jump)
        {
            _setVector!(_state, value);
        }
        else
        {
            _setVector!(_state, _origin + value);
        }
    }
}
