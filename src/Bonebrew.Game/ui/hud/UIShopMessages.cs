using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// The shop's refusal messages: a text that appears 80 units above the anchor, rises and fades.
/// A few texts are made once and reused in turn, so a burst of refusals shows them stacked.
/// </summary>
public sealed class UIShopMessages : Component
{
    /// <summary>Height above the anchor a message appears at, in canvas units.</summary>
    public const float Offset = 80f;

    /// <summary>Font size of a message.</summary>
    public const float FontSize = 38f;

    /// <summary>Seconds a message takes to rise and fade.</summary>
    public const float Lifetime = 1.1f;

    private const int Count = 3;

    private readonly Text[] _texts = new Text[Count];
    private int _next;

    /// <summary>The text shown last, or null before the first message.</summary>
    public Text? Last { get; private set; }

    /// <summary>Shows <paramref name="message"/> in <paramref name="color"/> over the anchor.</summary>
    public void Show(string message, Color color)
    {
        var text = _texts[_next] ??= MakeText();
        _next = (_next + 1) % Count;
        Tweens.Kill(text.RectTransform);
        Tweens.Kill(text);
        text.Value = message;
        text.Color = color;
        text.SceneObject.SetActive(true);
        text.RectTransform.AnchoredPosition = new Vector2(0f, -Offset);
        Tweens.To(text.RectTransform, UIAccess.GetAnchoredPosition, UIAccess.SetAnchoredPosition, new Vector2(0f, -Offset - 40f), Lifetime).SetEase(Ease.OutSine);
        Tweens.To(text, UIAccess.GetGraphicAlpha, UIAccess.SetGraphicAlpha, 0f, Lifetime * 0.5f).SetDelay(Lifetime * 0.5f);
        Last = text;
    }

    private Text MakeText()
    {
        var text = UIWidgets.Label(Transform, "Message", string.Empty, FontSize);
        text.WordWrap = false;
        UIWidgets.Place(text.RectTransform, 0.5f, 0.5f, 700f, 60f);
        return text;
    }
}
