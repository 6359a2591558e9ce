using System.Globalization;
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Desktop.Showcase;

/// <summary>
/// The showcase interface's moving parts: the radial fill runs round every <see cref="FillSeconds"/>,
/// the summon button lights up while hovered and darkens while pressed, and its clicks are counted
/// into the panel's rich text.
/// </summary>
internal sealed class ShowcaseHud : Component
{
    public const float FillSeconds = 4f;

    private static readonly Color s_idle = Color.FromBytes(126, 200, 80);
    private static readonly Color s_hover = Color.FromBytes(160, 226, 110);
    private static readonly Color s_pressed = Color.FromBytes(72, 122, 46);

    private readonly string[] _counts = new string[100];
    private Button? _button;
    private Image? _buttonImage;
    private Image? _fill;
    private Text? _percent;
    private Text? _clicksText;
    private int _shownPercent = -1;

    /// <summary>Clicks the summon button received.</summary>
    public int Clicks { get; private set; }

    public void Bind(Button button, Image fill, Text percent, Text clicksText)
    {
        _button = button;
        _buttonImage = button.SceneObject.GetComponent<Image>();
        _fill = fill;
        _percent = percent;
        _clicksText = clicksText;
        button.Click += OnClick;
        ShowClicks();
    }

    protected override void Update()
    {
        if (_fill != null)
        {
            _fill.FillAmount = (Time.Elapsed % FillSeconds) / FillSeconds;
            var percent = (int)(_fill.FillAmount * 100f);
            if (percent != _shownPercent && _percent != null)
            {
                _shownPercent = percent;
                _percent.Value = Cached(percent, "%");
            }
        }

        if (_button != null && _buttonImage != null)
        {
            _buttonImage.Color = _button.IsPressed ? s_pressed : _button.IsHovered ? s_hover : s_idle;
        }
    }

    protected override void OnDestroy()
    {
        if (_button != null)
        {
            _button.Click -= OnClick;
        }
    }

    private void OnClick()
    {
        Clicks++;
        ShowClicks();
    }

    private void ShowClicks()
    {
        if (_clicksText != null)
        {
            _clicksText.Value = "Summons: <b><color=#E2D8BA>" + Clicks.ToString(CultureInfo.InvariantCulture) + "</color></b>  <size=16><color=#A0AABE>click the button</color></size>";
        }
    }

    // PERF: the percentages are made once each, so the per-frame text change allocates nothing after the first lap.
    private string Cached(int value, string suffix)
    {
        var index = Math.Clamp(value, 0, _counts.Length - 1);
        return _counts[index] ??= index.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
