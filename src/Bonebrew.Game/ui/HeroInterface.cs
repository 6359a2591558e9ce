/*
 * Assembles the death popup's object tree in code and hands the body, ring and seconds text to the
 * popup component through its fields, while the title and hint stay fixed labels that it gets no
 * reference to.
 */
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>The hero's screens: the death popup with its countdown ring.</summary>
public static class HeroInterface
{
    /// <summary>The popup's text while the hero is down.</summary>
    public const string DeathTitle = "YOU HAVE FALLEN";

    /// <summary>Builds the death popup, hidden, under <paramref name="canvas"/>, and lists it with the manager.</summary>
    public static UIDeathPopup BuildDeathPopup(Transform canvas, UIManager? manager)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = UIWidgets.Stretched(canvas, "DeathPopup");
        root.SceneObject.AddComponent<CanvasGroup>();
        var popup = root.SceneObject.AddComponent<UIDeathPopup>();
        var body = UIWidgets.Place(SceneObject.Create<RectTransform>("Body", root.Transform), 0.5f, 0.32f, 520f, 260f);
        popup.popupRect = body;
        var title = UIWidgets.Label(body.Transform, "Title", DeathTitle, 46f);
        title.Color = new Color(0.9f, 0.35f, 0.3f);
        UIWidgets.Place(title.RectTransform, 0.5f, 0.15f, 520f, 60f);
        var ring = SceneObject.Create<Image>("SecondsFill", body.Transform);
        ring.Color = new Color(0.55f, 1f, 0.45f, 0.85f);
        // Radial filling lets the ring show as a partial circle; no fill amount is set here, so
        // that is left to whoever drives `secondsFill`.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        UIWidgets.Place(ring.RectTransform, 0.5f, 0.62f, 140f, 140f);
        popup.secondsFill = ring;
        var seconds = UIWidgets.Label(body.Transform, "SecondsText", "3", 64f);
        // Uses the same position and size values as the ring, so the number stays inside it;
        // change both together.
        UIWidgets.Place(seconds.RectTransform, 0.5f, 0.62f, 140f, 140f);
        popup.secondsText = seconds;
        var hint = UIWidgets.Label(body.Transform, "Hint", "REVIVING", 24f);
        UIWidgets.Place(hint.RectTransform, 0.5f, 0.97f, 400f, 36f);
        root.SceneObject.SetActive(false);
        // Without a manager the popup is still built and returned, just not listed; each call
        // builds and lists another one.
        manager?.popups.Add(popup);
        return popup;
    }
}
