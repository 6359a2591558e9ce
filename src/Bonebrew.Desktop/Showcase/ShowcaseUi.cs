/*
 * Creates interface elements from a position and size in the parent's space. Image and Text both
 * call Box for the rectangle and then add their component to the same object, so a returned
 * element can be the parent of further ones.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.UI;

namespace Bonebrew.Desktop.Showcase;

/// <summary>Builders for the showcase's interface: elements placed like screen rectangles (top-left anchors and pivot).</summary>
internal static class ShowcaseUi
{
    public static RectTransform Box(Component parent, string name, float x, float y, float width, float height)
    {
        var rect = SceneObject.Create<RectTransform>(name, parent.Transform);
        // With anchors and pivot all at zero, the position is the offset between the two top-left
        // corners and SizeDelta is the plain size.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    public static Image Image(Component parent, string name, float x, float y, float width, float height, string? sprite, ImageType type)
    {
        var image = Box(parent, name, x, y, width, height).SceneObject.AddComponent<Image>();
        image.Type = type;
        // Null leaves the sprite unset, as the HUD's bars do. Otherwise the showcase atlas must
        // have been built before this lookup.
        if (sprite != null)
        {
            image.Sprite = Engine.Rendering.SpriteAtlases.FindSprite(ShowcaseAtlas.Name, sprite);
        }

        return image;
    }

    public static Text Text(Component parent, string name, float x, float y, float width, float height, string value, float fontSize)
    {
        var text = Box(parent, name, x, y, width, height).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.RaycastTarget = false;
        return text;
    }
}
