/*
 * Turns the UI system's draw items into textured quads in Raylib's batch. Both entry points walk
 * the canvases in list order and hand each one, with the CanvasSpace that places its vertices, to
 * a shared loop that picks the image or text path by the item's graphic. Those paths work in units
 * from the item rect's top-left with y growing downwards, and every vertex then passes through the
 * rotation about the pivot before CanvasSpace receives it. Quads are only queued here, so render
 * state has to stay valid until the batch is flushed. Radial fills share one scratch buffer, so an
 * instance can draw only one at a time.
 */
using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine.UI;
using Raylib_cs;
using EngineColor = Bonebrew.Engine.Rendering.Color;
using EngineRect = Bonebrew.Engine.UI.Rect;
using Image = Bonebrew.Engine.UI.Image;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Draws the UI system's canvases from their draw lists: images (simple, nine-sliced, filled
/// horizontally, vertically or radially), rich text with inline sprites glyph by glyph from the
/// same tables the layout measured with, canvas-group alpha (already in each item), and the
/// blur-behind marker. Screen-space canvases draw over the frame; world-space ones draw inside the
/// 3D pass. Allocates nothing per frame.
/// </summary>
internal sealed class UIRenderer(FontLibrary fonts, GpuTextures textures, BlurPass blur)
{
    /// <summary>
    /// Sideways shift per unit of height above the baseline: a glyph top 20 units above it moves 4
    /// right, a bottom 5 units below it moves 1 left.
    /// </summary>
    private const float ItalicSlant = 0.2f;

    /// <summary>
    /// Scratch for the radial outline, overwritten by each radial fill and valid only until the
    /// next one; sized once so that no fill has to allocate.
    /// </summary>
    private readonly Vector2[] _outline = new Vector2[RadialFillGeometry.MaxPoints];

    /// <summary>Draws every enabled screen-space canvas, lowest sort order first; call in 2D, outside 3D mode.</summary>
    public void DrawScreenCanvases(UISystem ui)
    {
        // The loop neither sorts nor checks whether a canvas is enabled, so the order and
        // filtering promised above have to hold in this list already.
        var canvases = ui.Canvases;
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            {
                Draw(canvas, CanvasSpace.Screen(canvas.ScaleFactor), allowBlur: true);
            }
        }

        // Queued quads are drawn with the state in force at the flush, so they must go out before
        // culling is turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws every enabled world-space canvas; call inside 3D mode (depth-tested, not depth-writing).</summary>
    public void DrawWorldCanvases(UISystem ui)
    {
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && canvas.DrawItems.Length > 0)
            {
                // Without blur, an item marked blur-behind still draws its own graphic as usual.
                Draw(canvas, CanvasSpace.World(canvas), allowBlur: false);
            }
        }
    }

    private void Draw(Canvas canvas, in CanvasSpace space, bool allowBlur)
    {
        var items = canvas.DrawItems;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // The marker flag is tested first, so the component lookup runs only for marked items.
            // The blur goes down before the item's graphic, which then lies over it; a marked item
            // without the component just draws its graphic.
            if (item.BlurBehind && allowBlur && item.Graphic.SceneObject.GetComponent<BlurBehind>() is { } settings)
            {
                blur.DrawBehind(item, space, settings);
            }

            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(item, space, image);
                    break;
                case Text text:
                    DrawText(item, space, text);
                    break;
            }
        }
    }

    private void DrawImage(in UIDrawItem item, in CanvasSpace space, Image image)
    {
        // Written as a negated test so that a NaN alpha is skipped too; a plain `<= 0` would let
        // it through.
        if (!(item.Color.A > 0f))
        {
            return;
        }

        var sprite = image.Sprite;
        // An image without a sprite samples the white texture over its full range, which gives a
        // flat rectangle in the item's colour.
        var texture = sprite != null ? textures.Get(sprite.Texture) : textures.White;
        var uv = new Vector4(0, 0, 1, 1);
        if (sprite != null)
        {
            float w = sprite.Texture.Width, h = sprite.Texture.Height;
            // Left, top, right, bottom as fractions of the texture: a 32 × 64 sprite at (32, 0) in
            // a 128 × 64 texture gives 0.25, 0, 0.5, 1.
            uv = new Vector4(sprite.Rect.X / w, sprite.Rect.Y / h, (sprite.Rect.X + sprite.Rect.Width) / w, (sprite.Rect.Y + sprite.Rect.Height) / h);
        }

        var color = ColorConversion.ToRaylib(item.Color);
        var size = item.Rect.Size;
        switch (image.Type)
        {
            // A sliced image with no sprite or an all-zero border fails this guard and ends in the
            // default case, one stretched quad.
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                DrawSliced(item, space, texture, uv, sprite.Border, new Vector2(sprite.Texture.Width, sprite.Texture.Height), color);
                break;
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                image.GetRadialArc(out var start, out var sweep);
                DrawRadial(item, space, texture, uv, start, sweep, color);
                break;
            case ImageType.Filled:
                // The same fractions cut both the rect and the uv range, so a partial fill crops
                // the picture instead of squeezing it: a width of 0.25 on a 200-unit item draws 50
                // units showing a quarter of the sprite.
                var f = image.GetFillFraction();
                var part = new EngineRect(f.X * size.X, f.Y * size.Y, f.Width * size.X, f.Height * size.Y);
                Quad(item, space, texture, part, Lerp(uv, f.X, f.Y), Lerp(uv, f.XMax, f.YMax), color);
                break;
            default:
                Quad(item, space, texture, new EngineRect(0, 0, size.X, size.Y), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), color);
                break;
        }
    }

    private static void DrawSliced(in UIDrawItem item, in CanvasSpace space, Texture2D texture, Vector4 uv, Vector4 border, Vector2 textureSize, Color color)
    {
        // Border is left, bottom, right, top in sprite pixels; one sprite pixel is one canvas unit before the item's scale.
        var size = item.Rect.Size;
        // The absolute value keeps border widths positive when the item has a negative scale.
        var left = border.X * MathF.Abs(item.Scale.X);
        var right = border.Z * MathF.Abs(item.Scale.X);
        var top = border.W * MathF.Abs(item.Scale.Y);
        var bottom = border.Y * MathF.Abs(item.Scale.Y);
        // Borders wider than the item shrink in proportion: 20 and 40 in a width of 30 become 10
        // and 20, leaving no middle column. The second test keeps the division away from zero.
        if (left + right > size.X && left + right > 0)
        {
            var k = size.X / (left + right);
            left *= k;
            right *= k;
        }

        // Height is fitted separately from width, so corners can be squashed along one axis only.
        if (top + bottom > size.Y && top + bottom > 0)
        {
            var k = size.Y / (top + bottom);
            top *= k;
            bottom *= k;
        }

        Span<float> xs = [0, left, size.X - right, size.X];
        Span<float> ys = [0, top, size.Y - bottom, size.Y];
        // The uv cuts use the unshrunk border, so a squeezed corner still shows its whole artwork.
        // With a 16-pixel border on a full 64-pixel texture they fall at 0, 0.25, 0.75 and 1.
        Span<float> us = [uv.X, uv.X + (border.X / textureSize.X), uv.Z - (border.Z / textureSize.X), uv.Z];
        Span<float> vs = [uv.Y, uv.Y + (border.W / textureSize.Y), uv.W - (border.Y / textureSize.Y), uv.W];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var part = new EngineRect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                // Zero borders and a collapsed middle leave empty cells, which are skipped.
                if (part.Width > 0 && part.Height > 0)
                {
                    Quad(item, space, texture, part, new Vector2(us[column], vs[row]), new Vector2(us[column + 1], vs[row + 1]), color);
                }
            }
        }
    }

    private void DrawRadial(in UIDrawItem item, in CanvasSpace space, Texture2D texture, Vector4 uv, float start, float sweep, Color color)
    {
        // The outline is a run of points that the fan joins to the centre, so fewer than two make
        // no triangle.
        var count = RadialFillGeometry.Outline(start, sweep, _outline);
        if (count < 2)
        {
            return;
        }

        // Each fan triangle goes out as a quad with its last corner doubled: the batch stays in one
        // mode, so switching textures between draws never drops the texture.
        var size = item.Rect.Size;
        // Five points make four triangles, hence 16 vertices; room for all of them is claimed
        // before the shape begins.
        Rlgl.CheckRenderBatchLimit((count - 1) * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < count; i++)
        {
            FanVertex(item, space, uv, size, RadialFillGeometry.Centre);
            FanVertex(item, space, uv, size, _outline[i]);
            FanVertex(item, space, uv, size, _outline[i + 1]);
            FanVertex(item, space, uv, size, _outline[i + 1]);
        }

        Rlgl.End();
    }

    private static void FanVertex(in UIDrawItem item, in CanvasSpace space, Vector4 uv, Vector2 size, Vector2 fraction)
    {
        // One fraction sets both the texture coordinate and the position, so the picture stays
        // still while the fill uncovers it.
        var t = Lerp(uv, fraction.X, fraction.Y);
        Rlgl.TexCoord2f(t.X, t.Y);
        space.Vertex(Corner(item, fraction * size));
    }

    private void DrawText(in UIDrawItem item, in CanvasSpace space, Text text)
    {
        var layout = text.Layout.Items;
        var source = text.Value;
        var scale = item.Scale;
        for (var i = 0; i < layout.Count; i++)
        {
            var piece = layout[i];
            // Each piece carries its own colour, and only the item's alpha is applied on top.
            var color = piece.Color.WithAlpha(piece.Color.A * item.Alpha);
            if (piece.Kind == TextRunKind.Sprite)
            {
                if (piece.Sprite is { } sprite)
                {
                    float w = sprite.Texture.Width, h = sprite.Texture.Height;
                    var box = new EngineRect(piece.Position.X * scale.X, piece.Position.Y * scale.Y, piece.Size.X * scale.X, piece.Size.Y * scale.Y);
                    // Inline sprites keep their own colours: the tint is white with the item's
                    // alpha, so the piece's colour has no effect on them.
                    var tint = ColorConversion.ToRaylib(EngineColor.White, item.Alpha);
                    Quad(item, space, textures.Get(sprite.Texture), box, new Vector2(sprite.Rect.X / w, sprite.Rect.Y / h), new Vector2((sprite.Rect.X + sprite.Rect.Width) / w, (sprite.Rect.Y + sprite.Rect.Height) / h), tint);
                }

                continue;
            }

            if (piece.Kind != TextRunKind.Text || !(color.A > 0f))
            {
                continue;
            }

            var drawer = piece.Bold ? fonts.BoldText : fonts.RegularText;
            var fontTexture = drawer.Texture;
            var size = piece.FontSize;
            // Character spacing is in hundredths of the font size: 5 at size 40 adds 2 units.
            var spacing = text.CharacterSpacing * size / 100f;
            // The piece's position lies on the baseline, while glyph boxes are measured from the
            // line top, so the ascent is taken off first.
            var lineTop = piece.Position.Y - drawer.Ascent(size);
            var slant = piece.Italic ? ItalicSlant : 0f;
            var rgba = ColorConversion.ToRaylib(color);
            var chars = piece.GetChars(source);
            var x = piece.Position.X;
            // Steps through UTF-16 units, so a surrogate pair comes out as two fallback glyphs.
            for (var c = 0; c < chars.Length; c++)
            {
                if (drawer.TryGetGlyph(chars[c], size, out var glyph, out var src))
                {
                    // Pen and glyph offsets are in unscaled layout units; scaling their sum keeps
                    // the gaps between glyphs in step with the glyphs.
                    var box = new EngineRect((x + glyph.X) * scale.X, (lineTop + glyph.Y) * scale.Y, glyph.Width * scale.X, glyph.Height * scale.Y);
                    // Slant about the baseline: the glyph's top moves right, its bottom left.
                    var topShift = (piece.Position.Y - (lineTop + glyph.Y)) * slant * scale.X;
                    var bottomShift = (piece.Position.Y - (lineTop + glyph.Y + glyph.Height)) * slant * scale.X;
                    Quad(item, space, fontTexture, box, new Vector2(src.X / fontTexture.Width, src.Y / fontTexture.Height), new Vector2((src.X + src.Width) / fontTexture.Width, (src.Y + src.Height) / fontTexture.Height), rgba, topShift, bottomShift);
                }

                // The pen also moves past characters that draw nothing, such as spaces.
                x += drawer.Advance(chars[c], size) + spacing;
            }
        }
    }

    /// <summary>A quad over <paramref name="local"/> (canvas units from the item rect's top-left), turned with the item.</summary>
    private static void Quad(in UIDrawItem item, in CanvasSpace space, Texture2D texture, EngineRect local, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color, float topShift = 0f, float bottomShift = 0f)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uvTopLeft.X, uvTopLeft.Y);
        // Corners run top-left, bottom-left, bottom-right, top-right. Each shift moves a whole
        // edge, so a slanted glyph becomes a parallelogram of unchanged width.
        space.Vertex(Corner(item, new Vector2(local.X + topShift, local.Y)));
        Rlgl.TexCoord2f(uvTopLeft.X, uvBottomRight.Y);
        space.Vertex(Corner(item, new Vector2(local.X + bottomShift, local.YMax)));
        Rlgl.TexCoord2f(uvBottomRight.X, uvBottomRight.Y);
        space.Vertex(Corner(item, new Vector2(local.XMax + bottomShift, local.YMax)));
        Rlgl.TexCoord2f(uvBottomRight.X, uvTopLeft.Y);
        space.Vertex(Corner(item, new Vector2(local.XMax + topShift, local.Y)));
        Rlgl.End();
    }

    /// <summary>A point given from the item rect's top-left, in canvas units after the item's rotation about its pivot.</summary>
    public static Vector2 Corner(in UIDrawItem item, Vector2 local)
    {
        // The pivot is a fraction of the rect measured from its top-left. Scale is not applied
        // here, so callers pass points that are already scaled.
        var pivotOffset = item.Rect.Size * item.Pivot;
        var pivot = item.Rect.Position + pivotOffset;
        var v = local - pivotOffset;
        if (item.Rotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(item.Rotation * (MathF.PI / 180f));
            // With y downwards a positive angle turns clockwise: at 90 degrees, (10, 0) from the
            // pivot becomes (0, 10).
            v = new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
        }

        return pivot + v;
    }

    /// <summary>
    /// Maps fractions of the item to a point inside the uv range, unclamped: x of 0.5 between 0.25
    /// and 0.5 gives 0.375.
    /// </summary>
    private static Vector2 Lerp(Vector4 uv, float x, float y) => new(uv.X + ((uv.Z - uv.X) * x), uv.Y + ((uv.W - uv.Y) * y));
}
