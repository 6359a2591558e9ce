using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.Anim;

/// <summary>
/// The blurred background behind a popup: the object gets a blur of what lies behind it (drawn by
/// the desktop's blur pass) tinted with <see cref="blurTint"/>, and a translucent dim image over it,
/// so that the popup reads even where the blur is capped.
/// </summary>
public sealed class UIBlur : Component
{
    public Color blurTint = Color.White;

    public float vibrancy = 1f;

    public float brightness;

    public float flatten;

    public float blurStrength = 100f;

    public int maxDepth = 1;

    public float maxUpdateRate;

    public int downsample = 1;

    /// <summary>The dim over the blur: its alpha is how much darker the background gets.</summary>
    public Color dim = new(0f, 0f, 0f, 0.45f);

    private BlurBehind? _blur;

    public BlurBehind? Blur => _blur;

    protected override void Awake()
    {
        RectTransform.GetOrAdd(SceneObject);
        _blur = GetComponent<BlurBehind>() ?? SceneObject.AddComponent<BlurBehind>();
        _blur.Tint = blurTint;
        _blur.Strength = blurStrength;
        _blur.Downsample = Math.Max(1, downsample);
        if (GetComponent<Image>() is null)
        {
            var image = SceneObject.AddComponent<Image>();
            image.Color = dim;
        }
    }
}
