using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.UI;
using Raylib_cs;
using EngineColor = Bonebrew.Engine.Rendering.Color;
using MeshRenderer = Bonebrew.Engine.Rendering.MeshRenderer;
using PrimitiveShape = Bonebrew.Engine.Rendering.PrimitiveShape;
using RenderWorld = Bonebrew.Engine.Rendering.RenderWorld;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Draws the engine's own rendering model for scenes built from it: the active scene's mesh
/// renderers (lit, colour and emission overrides applied) through the main camera, and world-space
/// canvases (plain images with their horizontal fill, and text without its rich tags) projected to
/// the screen. Allocates nothing per frame.
/// </summary>
// TODO: fold into the frame renderer's own drawing of the render world and UI tree when the showcase rework lands.
internal sealed class SceneModelDrawer(RenderResources resources)
{
    private static readonly Matrix4x4 s_baseToCentre = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    /// <summary>The main camera of the engine as a Raylib camera; false when there is none.</summary>
    public static bool TryGetCamera(out Camera3D camera)
    {
        camera = default;
        if (Camera.Main is not { IsActiveAndEnabled: true } main)
        {
            return false;
        }

        var t = main.Transform;
        camera = new Camera3D(
            AxisConversion.ToRaylib(t.Position),
            AxisConversion.ToRaylib(t.Position + t.Forward),
            AxisConversion.ToRaylib(t.Up),
            main.FieldOfView,
            CameraProjection.Perspective);
        return true;
    }

    /// <summary>True when the active scene lists any mesh renderer.</summary>
    public static bool HasMeshes(Engine.Engine engine) => engine.Scenes.ActiveScene.GetSystem<RenderWorld>().MeshRenderers.Length > 0;

    /// <summary>Draws every listed mesh renderer; call inside 3D mode.</summary>
    public void DrawMeshes(Engine.Engine engine)
    {
        var world = engine.Scenes.ActiveScene.GetSystem<RenderWorld>();
        Draw(world.Opaque);
        Draw(world.Transparent);
    }

    /// <summary>Draws every world-space canvas over the 3D picture; call after 3D mode.</summary>
    public void DrawWorldCanvases(Engine.Engine engine, Camera3D camera)
    {
        var canvases = UISystem.For(engine).Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var items = canvas.DrawItems;
            for (var i = 0; i < items.Length; i++)
            {
                DrawItem(canvas, items[i], camera);
            }
        }
    }

    private void Draw(ReadOnlySpan<MeshRenderer> renderers)
    {
        var meshes = resources.Meshes;
        for (var i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            var local = renderer.Transform.LocalToWorldMatrix;
            Mesh mesh;
            switch (renderer.Shape)
            {
                case PrimitiveShape.Sphere:
                    mesh = meshes.Sphere;
                    break;
                case PrimitiveShape.Cylinder:
                    mesh = meshes.Cylinder;
                    local = s_baseToCentre * local;
                    break;
                case PrimitiveShape.Capsule:
                    mesh = meshes.Cylinder;
                    local = s_baseToCentre * Matrix4x4.CreateScale(1f, 2f, 1f) * local;
                    break;
                case PrimitiveShape.Cone:
                    mesh = meshes.Cone;
                    local = s_baseToCentre * local;
                    break;
                case PrimitiveShape.Plane:
                    mesh = meshes.Quad;
                    break;
                default:
                    mesh = meshes.Cube;
                    break;
            }

            var color = renderer.Color;
            var emission = renderer.Emission;
            var lit = new EngineColor(
                MathF.Min(1f, color.R + emission.R),
                MathF.Min(1f, color.G + emission.G),
                MathF.Min(1f, color.B + emission.B),
                color.A);
            resources.SetLitColor(ColorConversion.ToRaylib(lit));
            Raylib.DrawMesh(mesh, resources.LitMaterial, AxisConversion.ToRaylib(local));
        }
    }

    private void DrawItem(Canvas canvas, in UIDrawItem item, Camera3D camera)
    {
        var rect = item.Rect;
        var topLeft = Project(canvas, new Vector2(rect.X, rect.Y), camera);
        var bottomRight = Project(canvas, new Vector2(rect.X + rect.Width, rect.Y + rect.Height), camera);
        if (!float.IsFinite(topLeft.X) || !float.IsFinite(bottomRight.X))
        {
            return;
        }

        var screenSize = bottomRight - topLeft;
        if (item.Graphic is Engine.UI.Image image)
        {
            var fill = image.GetFillFraction();
            var at = topLeft + new Vector2(screenSize.X * fill.X, screenSize.Y * fill.Y);
            var size = new Vector2(screenSize.X * fill.Width, screenSize.Y * fill.Height);
            Raylib.DrawRectangleV(at, size, ColorConversion.ToRaylib(item.Color));
            return;
        }

        if (item.Graphic is Text text && rect.Height > 0f)
        {
            var pixelsPerUnit = screenSize.Y / rect.Height;
            var fontSize = text.FontSize * pixelsPerUnit;
            var value = PlainPart(text.Value.AsSpan());
            var font = text.Bold ? resources.Fonts.BoldText : resources.Fonts.RegularText;
            var width = font.Measure(value, fontSize);
            var origin = new Vector2(topLeft.X + ((screenSize.X - width) * 0.5f), topLeft.Y + ((screenSize.Y - fontSize) * 0.5f));
            var c = text.Color;
            var shade = ColorConversion.ToRaylib(new EngineColor(0f, 0f, 0f, c.A * item.Alpha * 0.7f));
            font.Draw(value, origin + new Vector2(1.5f, 1.5f), fontSize, shade);
            font.Draw(value, origin, fontSize, ColorConversion.ToRaylib(new EngineColor(c.R, c.G, c.B, c.A * item.Alpha)));
        }
    }

    // The text before its first tag: rich text is drawn plain here.
    private static ReadOnlySpan<char> PlainPart(ReadOnlySpan<char> value)
    {
        var tag = value.IndexOf('<');
        return tag < 0 ? value : value[..tag];
    }

    private static Vector2 Project(Canvas canvas, Vector2 canvasPoint, Camera3D camera) =>
        Raylib.GetWorldToScreen(AxisConversion.ToRaylib(canvas.CanvasToWorld(canvasPoint)), camera);
}
