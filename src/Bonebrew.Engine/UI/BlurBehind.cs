using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.UI;

/// <summary>
/// Asks the desktop to blur what lies behind this element's graphic before drawing it (the dimmed
/// backgrounds of popups). The engine only carries the request: see <see cref="UIDrawItem.BlurBehind"/>.
/// </summary>
public sealed class BlurBehind : UIBehaviour
{
    /// <summary>Colour the blurred image is multiplied by. Default white.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Blur radius in screen pixels. Default 100 (the desktop may cap it).</summary>
    public float Strength { get; set; } = 100f;

    /// <summary>How much the background is shrunk before blurring (1 = full size). Default 1.</summary>
    public int Downsample { get; set; } = 1;

    internal override void Register(RectTransform rect, bool enabled)
    {
        if (enabled)
        {
            rect.Blur = this;
        }
        else if (rect.Blur == this)
        {
            rect.Blur = null;
        }
    }
}
