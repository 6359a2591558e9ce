/*
 * Draws a fixed scene of ground, shapes, shadows and text labels with direct Raylib calls. The
 * constructor converts the layout and camera pose to Raylib's axes and colours once, and each draw
 * reuses those arrays, recomputing only the shadow positions and the labels' screen positions.
 * Meshes, materials, shaders and fonts belong to the shared resources passed in, whose light,
 * ground and colour settings each draw changes. A draw belongs between Raylib's begin and end of a
 * frame, since it does neither itself.
 */
using System.Numerics;
using Bonebrew.Desktop.Platform.Rendering;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Desktop.Showcase;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Bench;

/// <summary>
/// The yardstick for the renderer: the showcase's shapes, shadows and labels drawn the way a
/// plain Raylib program would, straight from the layout with no engine in between.
/// </summary>
internal sealed class BareShowcaseLoop
{
    private readonly RenderResources _resources;
    /// <summary>
    /// Index i means the same shape in all four arrays and in the layout's own lookups, so their
    /// order must stay in step.
    /// </summary>
    private readonly Matrix4x4[] _transforms = new Matrix4x4[ShowcaseLayout.ShapeCount];
    private readonly Vector3[] _labelAnchors = new Vector3[ShowcaseLayout.ShapeCount];
    private readonly Raylib_cs.Color[] _colors = new Raylib_cs.Color[ShowcaseLayout.ShapeCount];
    private readonly string[] _labels = ShowcaseLayout.Labels();
    private readonly Matrix4x4 _ground;
    private Camera3D _camera;

    public BareShowcaseLoop(RenderResources resources)
    {
        _resources = resources;
        for (var i = 0; i < ShowcaseLayout.ShapeCount; i++)
        {
            var p = ShowcaseLayout.Position(i);
            var h = ShowcaseLayout.Height(i);
            _transforms[i] = AxisConversion.ToRaylib(p + new Vector3(0, PrimitiveMeshes.CentreHeight(ShowcaseLayout.Kind(i), h), 0), Quaternion.Identity, new Vector3(0.9f, h, 0.9f));
            // Labels float half a unit above the shape's height: with h = 2 the anchor is 2.5
            // above the layout position.
            _labelAnchors[i] = AxisConversion.ToRaylib(p + new Vector3(0, h + 0.5f, 0));
            _colors[i] = ColorConversion.ToRaylib(ShowcaseLayout.ShapeColor(i));
        }

        _ground = AxisConversion.ToRaylib(Vector3.Zero, Quaternion.Identity, new Vector3(200, 1, 200));
        _camera = new Camera3D(
            AxisConversion.ToRaylib(ShowcaseCameraPose.Position),
            AxisConversion.ToRaylib(ShowcaseCameraPose.Target),
            Vector3.UnitY,
            ShowcaseCameraPose.FieldOfView,
            CameraProjection.Perspective);
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(168, 190, 206, 255));
        _resources.Shaders.SetLight(AxisConversion.ToRaylib(new Vector3(-0.4f, -1f, 0.6f)), new Vector3(1f, 0.95f, 0.85f), new Vector3(0.35f, 0.38f, 0.45f));
        _resources.Shaders.SetGround(2.4f, new Vector3(0.66f, 0.75f, 0.81f), 30f, 70f, _camera.Position);
        _resources.ResetLitSurface();
        Raylib.BeginMode3D(_camera);
        _resources.SetGroundColor(new Raylib_cs.Color(104, 122, 84, 255));
        Raylib.DrawMesh(_resources.Meshes.Quad, _resources.GroundMaterial, _ground);
        for (var i = 0; i < ShowcaseLayout.ShapeCount; i++)
        {
            var p = AxisConversion.ToRaylib(ShowcaseLayout.Position(i));
            _resources.Shadows.Add(p, 0.8f);
        }

        // Shadows are queued by the loop above and flushed here, while the 3D camera is still
        // active and before the shapes are drawn.
        _resources.Shadows.Flush();
        var meshes = _resources.Meshes;
        for (var i = 0; i < ShowcaseLayout.ShapeCount; i++)
        {
            // The lit material is shared, so its colour must be set just before each shape's draw
            // call.
            _resources.SetLitColor(_colors[i]);
            Raylib.DrawMesh(meshes.ForKind(ShowcaseLayout.Kind(i)), _resources.LitMaterial, _transforms[i]);
        }

        // Labels come after 3D mode ends because their anchors are projected to pixels and the
        // text is drawn in screen coordinates.
        Raylib.EndMode3D();
        for (var i = 0; i < ShowcaseLayout.ShapeCount; i++)
        {
            var screen = Raylib.GetWorldToScreen(_labelAnchors[i], _camera);
            Raylib.DrawTextEx(_resources.Fonts.Regular, _labels[i], screen, 14, 0, Raylib_cs.Color.White);
        }
    }
}
