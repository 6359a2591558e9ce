/*
 * Draws the showcase's overlay in screen pixels and handles its one button in the same pass. Draw
 * paints the panel, then the radial gauge, then the button, and reads the mouse while painting the
 * button. A click goes into the effects object, from which the panel reads its count. Without
 * effects the gauge and the count show zero and clicks are dropped. Call Draw once a frame, or one
 * mouse release counts more than once.
 */
using System.Numerics;
using Bonebrew.Desktop.Showcase;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// The showcase's screen-space interface: a panel with rich text and icons, a radial fill and a
/// button that lights up under the mouse and counts clicks.
/// </summary>
// TODO: draw the engine's UI tree (canvases, images, rich text) here once it is on main; the panel then becomes a canvas.
internal sealed class HudDrawer(RenderResources resources)
{
    private static readonly Raylib_cs.Color s_bone = new(226, 216, 186, 255);
    private static readonly Raylib_cs.Color s_green = new(126, 200, 80, 255);
    private static readonly Raylib_cs.Color s_gold = new(240, 190, 60, 255);
    private static readonly Raylib_cs.Color s_red = new(220, 70, 60, 255);

    /// <summary>
    /// Scratch text for the click count and the percentage, reused so that no string is allocated
    /// each frame. An int takes at most 11 characters, and the percent sign makes 12, so 16 are
    /// enough. Each user must draw its text before the next one overwrites it.
    /// </summary>
    private readonly char[] _number = new char[16];

    /// <summary>
    /// Anchored to the bottom right corner with margins of 32 and 36 pixels: on a 1280 × 720 screen
    /// the button starts at (1048, 628) and ends at (1248, 684).
    /// </summary>
    public static Rectangle ButtonRect(int screenWidth, int screenHeight) => new(screenWidth - 232, screenHeight - 92, 200, 56);

    public void Draw(ShowcaseEffects? effects)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        DrawPanel(effects);
        DrawRadialFill(new Vector2(width - 80, 80), effects?.Fill ?? 0f);
        // Runs after the panel, so a click counted here shows in the panel from the next frame on.
        DrawButton(ButtonRect(width, height), effects);
    }

    private void DrawPanel(ShowcaseEffects? effects)
    {
        var fonts = resources.Fonts;
        var x = (float)ShowcaseLayout.PanelX;
        var y = (float)ShowcaseLayout.PanelY;
        var panel = new Rectangle(x, y, ShowcaseLayout.PanelWidth, ShowcaseLayout.PanelHeight);
        // The shadow goes first, shifted right and down, so the panel covers all but its edge.
        Raylib.DrawRectangleRounded(new Rectangle(x + 4, y + 6, panel.Width, panel.Height), 0.08f, 8, new Raylib_cs.Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(panel, 0.08f, 8, ColorConversion.ToRaylib(ShowcaseLayout.PanelColor));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.08f, 8, 2f, new Raylib_cs.Color(90, 96, 130, 255));

        var pen = new Vector2(x + 20, y + 16);
        fonts.BoldText.Draw("Necromancer’s Ledger", pen, 26, s_bone);

        pen = new Vector2(x + 20, y + 62);
        DrawBoneIcon(pen + new Vector2(10, 11));
        // Draw returns the x where the next piece of text goes on, which lets one line mix fonts
        // and colours.
        var px = fonts.RegularText.Draw("Bones ", pen + new Vector2(28, 0), 20, s_bone);
        px = fonts.BoldText.Draw("128", new Vector2(px, pen.Y), 20, s_green);
        fonts.RegularText.Draw("  (+12 / min)", new Vector2(px, pen.Y), 20, new Raylib_cs.Color(160, 170, 190, 255));

        pen = new Vector2(x + 20, y + 96);
        Raylib.DrawCircleV(pen + new Vector2(10, 11), 9, s_gold);
        Raylib.DrawCircleV(pen + new Vector2(10, 11), 5, new Raylib_cs.Color(200, 150, 30, 255));
        px = fonts.RegularText.Draw("Gold ", pen + new Vector2(28, 0), 20, s_bone);
        px = fonts.BoldText.Draw("1 250 €", new Vector2(px, pen.Y), 20, s_gold);

        pen = new Vector2(x + 20, y + 130);
        px = fonts.RegularText.Draw("Enemy cauldron: ", pen, 18, s_bone);
        fonts.BoldText.Draw("under siege", new Vector2(px, pen.Y + 2), 16, s_red);

        pen = new Vector2(x + 20, y + 162);
        px = fonts.RegularText.Draw("Summons clicked: ", pen, 18, new Raylib_cs.Color(160, 170, 190, 255));
        var clicks = effects?.Clicks ?? 0;
        clicks.TryFormat(_number, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        fonts.BoldText.Draw(_number.AsSpan(0, written), new Vector2(px, pen.Y), 18, s_bone);

        DrawBar(new Rectangle(x + 20, y + 194, ShowcaseLayout.PanelWidth - 40, 10), 0.68f);
    }

    private static void DrawBar(Rectangle r, float value)
    {
        Raylib.DrawRectangleRounded(r, 0.5f, 6, new Raylib_cs.Color(50, 54, 70, 255));
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width * value, r.Height), 0.5f, 6, s_green);
    }

    private static void DrawBoneIcon(Vector2 c)
    {
        // The origin of half the size makes the shaft turn about c. At -35 degrees its right end
        // lies near (+6.6, -4.6), between the two knobs drawn there.
        Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, 16, 5), new Vector2(8, 2.5f), -35, s_bone);
        Raylib.DrawCircleV(c + new Vector2(-7, 3), 3.5f, s_bone);
        Raylib.DrawCircleV(c + new Vector2(-4, 7), 3.5f, s_bone);
        Raylib.DrawCircleV(c + new Vector2(7, -3), 3.5f, s_bone);
        Raylib.DrawCircleV(c + new Vector2(4, -7), 3.5f, s_bone);
    }

    private void DrawRadialFill(Vector2 centre, float fill)
    {
        Raylib.DrawCircleV(centre, 46, new Raylib_cs.Color(28, 30, 44, 220));
        // Angle 0 points right and y grows downwards, so -90 is the top and the ring fills
        // clockwise; a fill of 0.25 runs from -90 to 0, the upper right quarter.
        Raylib.DrawRing(centre, 30, 40, -90, -90 + (360 * fill), 48, s_green);
        Raylib.DrawRingLines(centre, 30, 40, 0, 360, 48, new Raylib_cs.Color(90, 96, 130, 255));
        // The cast drops the fraction, so 100% appears only once the fill reaches 1.
        var percent = (int)(fill * 100);
        percent.TryFormat(_number, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        _number[written++] = '%';
        var text = _number.AsSpan(0, written);
        var w = resources.Fonts.BoldText.Measure(text, 18);
        resources.Fonts.BoldText.Draw(text, centre - new Vector2(w * 0.5f, 10), 18, s_bone);
    }

    private void DrawButton(Rectangle r, ShowcaseEffects? effects)
    {
        var mouse = Raylib.GetMousePosition();
        var over = Raylib.CheckCollisionPointRec(mouse, r);
        var down = over && Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click counts on release over the button, in the single frame that reports the release.
        if (over && Raylib.IsMouseButtonReleased(MouseButton.Left) && effects != null)
        {
            effects.Clicks++;
        }

        var fill = down ? new Raylib_cs.Color(70, 120, 45, 255) : over ? new Raylib_cs.Color(150, 220, 100, 255) : s_green;
        // The pressed button and its label sink by two pixels while the shadow stays put.
        var offset = down ? 2f : 0f;
        Raylib.DrawRectangleRounded(new Rectangle(r.X + 3, r.Y + 5, r.Width, r.Height), 0.3f, 8, new Raylib_cs.Color(0, 0, 0, 80));
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + offset, r.Width, r.Height), 0.3f, 8, fill);
        var label = "Summon".AsSpan();
        var w = resources.Fonts.BoldText.Measure(label, 24);
        resources.Fonts.BoldText.Draw(label, new Vector2(r.X + ((r.Width - w) * 0.5f), r.Y + 14 + offset), 24, new Raylib_cs.Color(24, 36, 18, 255));
    }
}
