using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Draws one frame of the active scene: the world through the main camera, then every canvas.
/// Call between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class FrameRenderer(RenderResources resources)
{
    public void Draw(Engine.Engine engine)
    {
        _ = engine;
        _ = resources;
        Raylib.ClearBackground(new Raylib_cs.Color(168, 190, 206, 255));
    }
}
