using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.UI.World;

/// <summary>
/// A pooled text on the interface that rises 200 units in 1 s and fades out over its last 0.3 s:
/// the shop's "not enough gold" and the like. Placed under a parent of the interface (the main
/// canvas when none is given), offset from the parent's centre.
/// </summary>
public sealed class UIFloatingText : Component, IPoolable
{
    public const string TemplateKey = "UI_FloatingText";

    public const float Lifetime = 1f;

    public const float Rise = 200f;

    public const float FadeFrom = 0.7f;

    public Text? text;

    public ContentSizeFitter? fitter;

    private Template? _template;
    private Vector2 _start;
    private Color _color;
    private float _elapsed;

    /// <summary>Seconds since it was spawned.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Shows <paramref name="label"/> under <paramref name="parent"/>; null when the template or a canvas is missing.</summary>
    public static UIFloatingText? Spawn(string label, Transform? parent, Vector2 offset, float fontSize, Color color, bool fitInParent = false)
    {
        ArgumentNullException.ThrowIfNull(label);
        var engine = Bonebrew.Engine.Engine.RequireCurrent();
        var holder = parent ?? The.UIManager?.Transform;
        if (holder == null || !engine.Templates.TryGet(TemplateKey, out var template))
        {
            return null;
        }

        var instance = PoolManager.Spawn<UIFloatingText>(template, 8, 8);
        instance._template = template;
        instance.Transform.SetParent(holder, worldPositionStays: false);
        var rect = RectTransform.GetOrAdd(instance.SceneObject);
        var fit = fitInParent && parent != null;
        if (fit)
        {
            rect.Stretch();
        }
        else
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
        }

        rect.AnchoredPosition = offset;
        instance._start = offset;
        instance._color = (color.R * color.R) + (color.G * color.G) + (color.B * color.B) + (color.A * color.A) < 1e-10f ? Color.White : color;
        instance._elapsed = 0f;
        if (instance.fitter != null)
        {
            instance.fitter.Enabled = !fit;
        }

        if (instance.text != null)
        {
            instance.text.Value = label;
            instance.text.FontSize = fontSize > 0f && float.IsFinite(fontSize) ? fontSize : 32f;
            instance.text.BestFit = fit;
            instance.text.Color = instance._color;
        }

        return instance;
    }

    void IPoolable.OnSpawn() => _elapsed = 0f;

    void IPoolable.OnReturn()
    {
    }

    protected override void Update()
    {
        _elapsed += Engine.Clock.UnscaledDeltaTime;
        if (_elapsed >= Lifetime)
        {
            PoolManager.Return(_template, this);
            return;
        }

        var t = _elapsed / Lifetime;
        // Canvas y grows downwards: rising is a smaller y.
        RectTransform.GetOrAdd(SceneObject).AnchoredPosition = _start - new Vector2(0f, Rise * EaseFunctions.Evaluate(Ease.InOutSine, t));
        var fade = _elapsed <= FadeFrom ? 1f : 1f - EaseFunctions.Evaluate(Ease.InOutSine, Math.Min(1f, (_elapsed - FadeFrom) / (Lifetime - FadeFrom)));
        if (text != null)
        {
            text.Color = _color with { A = fade };
        }
    }
}
