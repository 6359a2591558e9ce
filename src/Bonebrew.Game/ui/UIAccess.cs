/*
 * Holds shared getter and setter pairs that read or write one property of an object passed in as
 * state. The lambdas are static and kept in readonly fields, so one delegate serves every target.
 * Each casts its argument, so the target given to a tween must match the pair or the call throws.
 */
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// Static getters and setters for tweening interface values. PERF: tweens take these with the
/// target as state, so starting one allocates no closure.
/// </summary>
internal static class UIAccess
{
    public static readonly Func<object, float> GetAlpha = static o => ((CanvasGroup)o).Alpha;
    public static readonly Action<object, float> SetAlpha = static (o, v) => ((CanvasGroup)o).Alpha = v;
    public static readonly Func<object, float> GetGraphicAlpha = static o => ((Graphic)o).Color.A;
    /// <summary>
    /// Rewrites only the alpha and takes the other channels from the colour at that moment, so a
    /// colour set during a fade keeps its red, green and blue.
    /// </summary>
    public static readonly Action<object, float> SetGraphicAlpha = static (o, v) =>
    {
        var graphic = (Graphic)o;
        graphic.Color = graphic.Color with { A = v };
    };

    public static readonly Func<object, Color> GetColor = static o => ((Graphic)o).Color;
    public static readonly Action<object, Color> SetColor = static (o, v) => ((Graphic)o).Color = v;

    public static readonly Func<object, Vector2> GetScale = static o => ((RectTransform)o).Scale;
    public static readonly Action<object, Vector2> SetScale = static (o, v) => ((RectTransform)o).Scale = v;
    public static readonly Func<object, Vector2> GetAnchoredPosition = static o => ((RectTransform)o).AnchoredPosition;
    public static readonly Action<object, Vector2> SetAnchoredPosition = static (o, v) => ((RectTransform)o).AnchoredPosition = v;
}
