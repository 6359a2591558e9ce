using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.UI;

/// <summary>
/// Rich text (see <see cref="RichTextParser"/>) laid out in the element's rect through the
/// <see cref="UISystem.FontMetrics"/>. The string is parsed once per change and laid out again only
/// when it, a setting or the rect's size changed. Font sizes are canvas units;
/// <see cref="CharacterSpacing"/> is in hundredths of the font size. With <see cref="BestFit"/> the
/// largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/> that fits the rect is used
/// (<see cref="MinSize"/> when none does), and sizes set by tags scale with it.
/// </summary>
public sealed class Text : Graphic
{
    private static readonly TextLayout s_measure = new();

    private readonly List<TextRun> _runs = [];
    private readonly TextLayout _layout = new();
    private string _value = string.Empty;
    private float _fontSize = 32f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _bold;
    private float _characterSpacing;
    private bool _wordWrap = true;
    private bool _bestFit;
    private float _minSize = 10f;
    private float _maxSize = 72f;
    private TextOverflow _overflow;
    private bool _parsed;
    private bool _layoutStale = true;
    private float _laidWidth = -1f;
    private float _laidHeight = -1f;
    private IFontMetrics? _laidMetrics;

    // PERF: layout groups ask for preferred sizes several times a pass; measuring means a layout.
    private IFontMetrics? _measuredMetrics;
    private float _preferredWidth = -1f;
    private float _preferredHeightWidth = float.NaN;
    private float _preferredHeight = -1f;

    /// <summary>The rich-text string. Null reads back as empty.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                _parsed = false;
                Changed();
            }
        }
    }

    /// <summary>Font size in canvas units. Default 32.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetSize(ref _fontSize, value, nameof(FontSize));
    }

    /// <summary>Where the block of lines sits in the rect. Default upper left.</summary>
    public TextAnchor Alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            Changed();
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            _bold = value;
            Changed();
        }
    }

    /// <summary>Extra advance per character in hundredths of the font size (negative tightens). Default 0.</summary>
    public float CharacterSpacing
    {
        get => _characterSpacing;
        set
        {
            if (!RejectNaN(value, nameof(CharacterSpacing)))
            {
                _characterSpacing = value;
                Changed();
            }
        }
    }

    /// <summary>Whether lines wrap at spaces to the rect's width. Default true.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            _wordWrap = value;
            Changed();
        }
    }

    public bool BestFit
    {
        get => _bestFit;
        set
        {
            _bestFit = value;
            Changed();
        }
    }

    /// <summary>Smallest best-fit size in canvas units. Default 10.</summary>
    public float MinSize
    {
        get => _minSize;
        set => SetSize(ref _minSize, value, nameof(MinSize));
    }

    /// <summary>Largest best-fit size in canvas units. Default 72.</summary>
    public float MaxSize
    {
        get => _maxSize;
        set => SetSize(ref _maxSize, value, nameof(MaxSize));
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set
        {
            _overflow = value;
            Changed();
        }
    }

    /// <summary>The parsed runs of <see cref="Value"/>.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>The text as laid out by the last UI pass (or <see cref="Rebuild"/>).</summary>
    public TextLayout Layout => _layout;

    /// <summary>How often the string was parsed; stays put while only the layout changes.</summary>
    public int ParseCount { get; private set; }

    /// <summary>Parses when needed and lays the text out for the element's current size.</summary>
    public void Rebuild() => Rebuild(UISystem.MetricsFor(SceneObjectOrNull?.Engine));

    internal override void Rebuild(IFontMetrics metrics)
    {
        EnsureParsed();
        var size = RectTransform.Size;
        if (!_layoutStale && size.X == _laidWidth && size.Y == _laidHeight && ReferenceEquals(metrics, _laidMetrics))
        {
            return;
        }

        var settings = Settings(size.X, size.Y);
        var scale = 1f;
        if (_bestFit && _fontSize > 0)
        {
            scale = FindBestFitSize(settings, metrics) / _fontSize;
        }

        _layout.Build(_value, _runs, settings, metrics, scale);
        _layoutStale = false;
        _laidWidth = size.X;
        _laidHeight = size.Y;
        _laidMetrics = metrics;
    }

    internal override float GetPreferredSize(int axis, float width, IFontMetrics metrics)
    {
        if (!ReferenceEquals(metrics, _measuredMetrics))
        {
            _measuredMetrics = metrics;
            ForgetMeasures();
        }

        if (axis == 0 && _preferredWidth >= 0)
        {
            return _preferredWidth;
        }

        if (axis == 1 && _preferredHeight >= 0 && width.Equals(_preferredHeightWidth))
        {
            return _preferredHeight;
        }

        EnsureParsed();
        var settings = axis == 0
            ? Settings(float.PositiveInfinity, float.PositiveInfinity) with { Wrap = false, Truncate = false }
            : Settings(width, float.PositiveInfinity) with { Truncate = false };
        s_measure.Build(_value, _runs, settings, metrics);
        if (axis == 0)
        {
            _preferredWidth = s_measure.Width;
            return _preferredWidth;
        }

        _preferredHeightWidth = width;
        _preferredHeight = s_measure.Height;
        return _preferredHeight;
    }

    internal override void OnColorChanged() => _layoutStale = true;

    private void ForgetMeasures()
    {
        _preferredWidth = -1f;
        _preferredHeight = -1f;
        _preferredHeightWidth = float.NaN;
    }

    private float FindBestFitSize(in TextLayoutSettings settings, IFontMetrics metrics)
    {
        var low = (int)MathF.Ceiling(_minSize);
        var high = (int)MathF.Floor(MathF.Max(_maxSize, _minSize));
        var best = _minSize;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            s_measure.Build(_value, _runs, settings with { Truncate = false }, metrics, mid / _fontSize);
            var fits = s_measure.Height <= settings.Height + 1e-3f && (settings.Wrap || s_measure.Width <= settings.Width + 1e-3f);
            if (fits)
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        return best;
    }

    private TextLayoutSettings Settings(float width, float height) =>
        new(_fontSize, Color, _bold, _characterSpacing, _wordWrap, _alignment, width, height, _overflow == TextOverflow.Truncate);

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        RichTextParser.Parse(_value, _runs);
        _parsed = true;
        ParseCount++;
    }

    private void Changed()
    {
        _layoutStale = true;
        ForgetMeasures();
        if (SceneObjectOrNull != null)
        {
            SetDirty();
        }
    }

    private void SetSize(ref float field, float value, string property)
    {
        if (!(value > 0) || !float.IsFinite(value))
        {
            Log.Error($"`{SceneObjectOrNull?.Name}`: Text.`{property}` {value} rejected: a font size must be a positive number of canvas units.");
            return;
        }

        field = value;
        Changed();
    }
}
