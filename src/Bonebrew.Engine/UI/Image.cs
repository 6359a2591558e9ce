using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when it has none) drawn over the element's rect, simple, nine-sliced
/// or filled. The fill helpers give the desktop the drawn part in the rect's own terms, so the
/// rules of fills live here and are tested headless.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite != value)
            {
                _sprite = value;
                SetDirty();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            _type = value;
            SetDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            SetDirty();
        }
    }

    /// <summary>Drawn fraction 0..1 of a filled image (clamped). Default 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (RejectNaN(value, nameof(FillAmount)))
            {
                return;
            }

            value = Math.Clamp(value, 0f, 1f);
            if (_fillAmount != value)
            {
                _fillAmount = value;
                SetDirty();
            }
        }
    }

    /// <summary>Edge or side the fill starts from; see <see cref="UI.FillMethod"/>. Default 0.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            var max = _fillMethod == FillMethod.Radial360 ? 3 : 1;
            if (value < 0 || value > max)
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: Image.`{nameof(FillOrigin)}` {value} rejected: a {_fillMethod} fill takes an origin 0 to {max}.");
                return;
            }

            _fillOrigin = value;
            SetDirty();
        }
    }

    /// <summary>Direction of a radial fill on screen. Default true.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set
        {
            _fillClockwise = value;
            SetDirty();
        }
    }

    /// <summary>
    /// The drawn part of a horizontal or vertical fill as fractions of the rect (x, y from the
    /// top-left, y down), which are also the fractions of the sprite to sample. The whole rect for
    /// other kinds.
    /// </summary>
    public Rect GetFillFraction()
    {
        if (_type != ImageType.Filled || _fillMethod == FillMethod.Radial360)
        {
            return new Rect(0, 0, 1, 1);
        }

        var a = _fillAmount;
        return _fillMethod == FillMethod.Horizontal
            ? new Rect(_fillOrigin == 0 ? 0 : 1 - a, 0, a, 1)
            : new Rect(0, _fillOrigin == 0 ? 1 - a : 0, 1, a);
    }

    /// <summary>
    /// The pie of a radial fill: it starts at <paramref name="startDegrees"/> (0 = pointing right,
    /// growing clockwise on screen, so 90 points down) and sweeps <paramref name="sweepDegrees"/>
    /// (negative when counter-clockwise).
    /// </summary>
    public void GetRadialArc(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = _fillOrigin switch
        {
            0 => 90f,
            1 => 0f,
            2 => 270f,
            _ => 180f,
        };
        sweepDegrees = 360f * _fillAmount * (_fillClockwise ? 1f : -1f);
    }

    internal override float GetPreferredSize(int axis, float width, IFontMetrics metrics)
    {
        if (_sprite == null)
        {
            return 0f;
        }

        if (_type == ImageType.Sliced)
        {
            var b = _sprite.Border;
            return axis == 0 ? b.X + b.Z : b.Y + b.W;
        }

        return axis == 0 ? _sprite.Rect.Width : _sprite.Rect.Height;
    }
}
