using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>Small builders for the plain look of the framework's screens, in canvas units of the 1280 × 720 reference.</summary>
public static class UIWidgets
{
    /// <summary>Dark backdrop colour of full-screen panels.</summary>
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.05f, 0.85f);

    /// <summary>The player's sickly green, for buttons.</summary>
    public static readonly Color Accent = new(0.42f, 0.62f, 0.25f, 1f);

    /// <summary>An object with a rect transform stretched over its parent.</summary>
    public static RectTransform Stretched(Transform parent, string name)
    {
        var rect = SceneObject.Create<RectTransform>(name, parent);
        rect.Stretch();
        return rect;
    }

    /// <summary>A full-screen image of <paramref name="color"/> over <paramref name="parent"/>.</summary>
    public static Image Fill(Transform parent, string name, Color color)
    {
        var image = Stretched(parent, name).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A centred, bold label; place it with <see cref="Place"/> or a layout group.</summary>
    public static Text Label(Component parent, string name, string value, float fontSize) => Label(parent.Transform, name, value, fontSize);

    public static Text Label(Transform parent, string name, string value, float fontSize)
    {
        var text = SceneObject.Create<Text>(name, parent);
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a label, in the accent colour.</summary>
    public static Button LabelledButton(Transform parent, string name, string label, float fontSize)
    {
        var rect = SceneObject.Create<RectTransform>(name, parent);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Accent;
        var button = rect.SceneObject.AddComponent<Button>();
        Label(rect.Transform, "Label", label, fontSize).RectTransform.Stretch();
        return button;
    }

    /// <summary>Places an element by its centre at a fraction of its parent (0..1 from the top-left), with a size in canvas units.</summary>
    public static RectTransform Place(RectTransform rect, float x, float y, float width, float height)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(x, y);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    public static RectTransform Size(RectTransform rect, float width, float height)
    {
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }
}
