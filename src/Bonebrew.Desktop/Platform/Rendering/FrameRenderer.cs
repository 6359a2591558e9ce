/*
 * Renders either the showcase or a scene with its own meshes, and Draw decides which by asking
 * SceneModelDrawer. It settles the _camera field first, because the ground shader, the 3D pass,
 * the particle quads and the label projection all read it afterwards. Shapes and effects come from
 * the static ShowcaseShape.All and ShowcaseEffects.Current, while meshes, shadows, fonts and the
 * shared materials come from RenderResources. A material's colour is set just before the mesh that
 * uses it is drawn.
 */
using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Desktop.Showcase;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Draws one frame of the active scene: the ground, blob shadows, lit shapes, lines and particles
/// through the camera, then the world labels and the screen-space interface. Call between
/// BeginDrawing and EndDrawing. Allocates nothing per frame.
/// </summary>
internal sealed class FrameRenderer
{
    public const float LabelSize = 14f;

    private static readonly Raylib_cs.Color s_sky = new(168, 190, 206, 255);
    private static readonly Vector3 s_fog = new(0.66f, 0.75f, 0.81f);
    private static readonly Vector3 s_lightDirection = AxisConversion.ToRaylib(new Vector3(-0.4f, -1f, 0.6f));

    private readonly RenderResources _resources;
    private readonly HudDrawer _hud;
    private readonly SceneModelDrawer _model;
    private readonly Matrix4x4 _ground;
    private Camera3D _camera;

    public FrameRenderer(RenderResources resources)
    {
        _resources = resources;
        _hud = new HudDrawer(resources);
        _model = new SceneModelDrawer(resources);
        // The ground never moves, so its matrix is built once here and reused each frame.
        _ground = AxisConversion.ToRaylib(Vector3.Zero, Quaternion.Identity, new Vector3(200, 1, 200));
    }

    public void Draw(Engine.Engine engine)
    {
        var model = SceneModelDrawer.HasMeshes(engine);
        // The showcase pose serves both a scene without meshes and one with meshes but no camera
        // to offer; in the second case it overwrites what the failed call left in _camera.
        if (!model || !SceneModelDrawer.TryGetCamera(out _camera))
        {
            _camera = new Camera3D(
                AxisConversion.ToRaylib(ShowcaseCameraPose.Position),
                AxisConversion.ToRaylib(ShowcaseCameraPose.Target),
                Vector3.UnitY,
                ShowcaseCameraPose.FieldOfView,
                CameraProjection.Perspective);
        }

        Raylib.ClearBackground(s_sky);
        var shaders = _resources.Shaders;
        shaders.SetLight(s_lightDirection, new Vector3(1f, 0.95f, 0.85f), new Vector3(0.35f, 0.38f, 0.45f));
        // Takes the camera position, so it must follow the camera choice above.
        shaders.SetGround(ShowcaseLayout.Spacing, s_fog, 30f, 70f, _camera.Position);

        Raylib.BeginMode3D(_camera);
        DrawGround();
        DrawShapes();
        if (model)
        {
            _model.DrawMeshes(engine);
        }

        // Lines and particles come after the solid meshes, whose depth is then in place to hide
        // whatever lies behind them.
        DrawLines();
        DrawParticles();
        Raylib.EndMode3D();

        // Labels are placed in pixels, so they are drawn only after 3D mode has ended.
        DrawLabels();
        _model.DrawWorldCanvases(engine, _camera);
        if (!model)
        {
            _hud.Draw(ShowcaseEffects.Current);
        }
    }

    private void DrawGround()
    {
        _resources.SetGroundColor(new Raylib_cs.Color(104, 122, 84, 255));
        Raylib.DrawMesh(_resources.Meshes.Quad, _resources.GroundMaterial, _ground);
    }

    private void DrawShapes()
    {
        var shapes = ShowcaseShape.All;
        var shadows = _resources.Shadows;
        for (var i = 0; i < shapes.Count; i++)
        {
            // Only the ground coordinates of the position count; BlobShadows sets the height
            // itself.
            shadows.Add(AxisConversion.ToRaylib(shapes[i].Transform.Position), 0.8f);
        }

        // All blobs are drawn before the first shape, so a shape covers any shadow behind it,
        // including a neighbour's.
        shadows.Flush();
        var meshes = _resources.Meshes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var t = shape.Transform;
            // The lift to the mesh centre is along the world's Y axis, whatever the shape's
            // rotation.
            var centre = t.Position + new Vector3(0, PrimitiveMeshes.CentreHeight(shape.Kind, shape.Height), 0);
            var world = AxisConversion.ToRaylib(centre, t.Rotation, new Vector3(0.9f, shape.Height, 0.9f));
            // Every shape shares LitMaterial and DrawMesh draws at once, so the colour has to be
            // set anew for each shape.
            _resources.SetLitColor(ColorConversion.ToRaylib(shape.Color));
            Raylib.DrawMesh(meshes.ForKind(shape.Kind), _resources.LitMaterial, world);
        }
    }

    private void DrawLines()
    {
        if (ShowcaseEffects.Current is not { } effects)
        {
            return;
        }

        var path = effects.Path;
        var color = new Raylib_cs.Color(250, 220, 120, 255);
        // Joins neighbouring points without closing the path: 4 points give 3 segments, and 0 or 1
        // point gives none.
        for (var i = 1; i < path.Length; i++)
        {
            Raylib.DrawLine3D(AxisConversion.ToRaylib(path[i - 1]), AxisConversion.ToRaylib(path[i]), color);
        }
    }

    private void DrawParticles()
    {
        if (ShowcaseEffects.Current is not { } effects)
        {
            return;
        }

        // Camera-facing quads in one batch, blended, depth-tested but not depth-writing.
        var forward = Vector3.Normalize(_camera.Target - _camera.Position);
        // Camera.Up need not be perpendicular to forward, only not parallel to it, or the cross
        // product would be zero and normalising it would give NaN.
        var right = Vector3.Normalize(Vector3.Cross(forward, _camera.Up));
        var up = Vector3.Cross(right, forward);
        var positions = effects.ParticlePositions;
        var ages = effects.ParticleAges;
        var lifetimes = effects.ParticleLifetimes;
        var c = ColorConversion.ToRaylib(effects.ParticleColor);
        // The depth mask applies when a batch is drawn, not when it is queued, so the pending
        // lines are flushed before it changes. The flush after the quads does the same before the
        // mask is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.CheckRenderBatchLimit(positions.Length * 4);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < positions.Length; i++)
        {
            // Skips expired particles, and also NaN ages and zero lifetimes, so the division below
            // never sees a zero lifetime.
            if (!(ages[i] < lifetimes[i]))
            {
                continue;
            }

            // Falls from 1 at birth towards 0. At age 0.5 of 2, life is 0.75, size 0.1225 and
            // alpha 142; size is half the quad's edge.
            var life = 1f - (ages[i] / lifetimes[i]);
            var size = 0.07f + (0.07f * life);
            var p = AxisConversion.ToRaylib(positions[i]);
            var r = right * size;
            var u = up * size;
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)(190 * life));
            // Counter-clockwise as seen from the camera; the reverse order would be removed by
            // back-face culling.
            Vertex(p - r - u);
            Vertex(p + r - u);
            Vertex(p + r + u);
            Vertex(p - r + u);
        }

        Rlgl.End();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void DrawLabels()
    {
        var shapes = ShowcaseShape.All;
        var text = _resources.Fonts.RegularText;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var screen = Raylib.GetWorldToScreen(AxisConversion.ToRaylib(shape.LabelAnchor), _camera);
            // The margins keep a label whose anchor is just off screen, since its text may still
            // reach in.
            if (screen.X < -100 || screen.Y < -20 || screen.X > width + 100 || screen.Y > height + 20)
            {
                continue;
            }

            var label = shape.Label.AsSpan();
            // Centres the text on the anchor and sets it one text size above: a 60-pixel label
            // anchored at (400, 300) starts at (370, 286).
            var origin = new Vector2(screen.X - (text.Measure(label, LabelSize) * 0.5f), screen.Y - LabelSize);
            text.Draw(label, origin, LabelSize, Raylib_cs.Color.RayWhite);
        }
    }
}
