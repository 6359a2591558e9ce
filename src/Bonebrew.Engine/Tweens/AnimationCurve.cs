namespace Bonebrew.Engine.Tweens;

/// <summary>
/// A keyframed curve of one value over time, evaluated with cubic Hermite segments between keys
/// (value and tangents at both ends). Keys are kept sorted by time; two keys never share a time.
/// Usable as a tween's ease (over the curve's own time span) and anywhere else a designer curve is
/// needed. An empty curve evaluates to 0.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private int _count;

    public AnimationCurve()
    {
        _keys = [];
    }

    /// <summary>A curve through <paramref name="keys"/> (any order; a later key replaces an earlier one at the same time).</summary>
    public AnimationCurve(params ReadOnlySpan<Keyframe> keys)
    {
        _keys = new Keyframe[Math.Max(keys.Length, 2)];
        foreach (var key in keys)
        {
            AddKey(key);
        }
    }

    /// <summary>How times before the first key are read. Default <see cref="CurveWrapMode.Clamp"/>.</summary>
    public CurveWrapMode PreWrapMode { get; set; }

    /// <summary>How times after the last key are read. Default <see cref="CurveWrapMode.Clamp"/>.</summary>
    public CurveWrapMode PostWrapMode { get; set; }

    /// <summary>Number of keys.</summary>
    public int Length => _count;

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<Keyframe> Keys => _keys.AsSpan(0, _count);

    public Keyframe this[int index] => index >= 0 && index < _count
        ? _keys[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"Curve key index `{index}` is out of range: the curve has {_count} keys.");

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1) with flat ends, clamped outside.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The value <paramref name="value"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key and returns its index, or -1 when the key holds a NaN (logged, nothing added).</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time) || float.IsInfinity(key.Time) || float.IsNaN(key.Value) || float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
        {
            Log.Error($"Curve key {key} rejected: `Time` and `Value` must be finite numbers and the tangents must not be NaN.");
            return -1;
        }

        var index = IndexAtOrAfter(key.Time);
        if (index < _count && _keys[index].Time == key.Time)
        {
            _keys[index] = key;
            return index;
        }

        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, Math.Max(4, _count * 2));
        }

        Array.Copy(_keys, index, _keys, index + 1, _count - index);
        _keys[index] = key;
        _count++;
        return index;
    }

    /// <summary>Adds a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= _count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Curve key index `{index}` is out of range: the curve has {_count} keys.");
        }

        _count--;
        Array.Copy(_keys, index + 1, _keys, index, _count - index);
        _keys[_count] = default;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (_count == 0)
        {
            return 0f;
        }

        var first = _keys[0];
        if (_count == 1 || float.IsNaN(time))
        {
            return first.Value;
        }

        var last = _keys[_count - 1];
        var span = last.Time - first.Time;
        if (time < first.Time)
        {
            if (PreWrapMode == CurveWrapMode.Clamp)
            {
                return first.Value;
            }

            time = Wrap(time, first.Time, span, PreWrapMode);
        }
        else if (time > last.Time)
        {
            if (PostWrapMode == CurveWrapMode.Clamp)
            {
                return last.Value;
            }

            time = Wrap(time, first.Time, span, PostWrapMode);
        }

        var right = IndexAtOrAfter(time);
        if (right == 0)
        {
            return first.Value;
        }

        if (right >= _count)
        {
            return last.Value;
        }

        return Hermite(_keys[right - 1], _keys[right], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            // A stepped segment: hold until the next key.
            return time >= b.Time ? b.Value : a.Value;
        }

        var dt = b.Time - a.Time;
        var u = (time - a.Time) / dt;
        var u2 = u * u;
        var u3 = u2 * u;
        var h00 = (2f * u3) - (3f * u2) + 1f;
        var h10 = u3 - (2f * u2) + u;
        var h01 = (-2f * u3) + (3f * u2);
        var h11 = u3 - u2;
        return (h00 * a.Value) + (h10 * a.OutTangent * dt) + (h01 * b.Value) + (h11 * b.InTangent * dt);
    }

    private static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (!(span > 0f))
        {
            return start;
        }

        var offset = time - start;
        if (mode == CurveWrapMode.Loop)
        {
            return start + MathX.Repeat(offset, span);
        }

        var pingPong = MathX.Repeat(offset, span * 2f);
        return start + (pingPong > span ? (span * 2f) - pingPong : pingPong);
    }

    /// <summary>Index of the first key at or after <paramref name="time"/> (binary search).</summary>
    private int IndexAtOrAfter(float time)
    {
        var lo = 0;
        var hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_keys[mid].Time < time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
