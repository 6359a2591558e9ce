/*
 * Projects a point by hand through the view and projection matrices converted for Raylib, and
 * compares the pixel with the engine camera's own WorldToScreenPoint. Agreement means that what is
 * drawn and what the engine computes for the screen coincide.
 */
using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;

namespace Bonebrew.Desktop.Tests.Rendering;

public sealed class CameraMatricesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every case, so each one gets its own engine,
    /// created before the test body and disposed after it.
    /// </summary>
    private readonly Engine.Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0f, 17f, -27f, 3f, 1f, 4f)]
    [InlineData(5f, 2f, 5f, -2f, 0.5f, 9f)]
    [InlineData(-8f, 30f, 12f, 6f, 0f, -3f)]
    public void A_point_drawn_through_the_raylib_matrices_lands_where_the_engine_camera_projects_it(float cx, float cy, float cz, float px, float py, float pz)
    {
        // Must be the same 1280 by 720 that the pixel formula below uses, or the two results are
        // in different scales.
        Camera.SetScreenSize(1280, 720);
        var camera = SceneObject.Create<Camera>("camera");
        camera.Transform.Position = new Vector3(cx, cy, cz);
        camera.Transform.LookAt(Vector3.Zero);
        var point = new Vector3(px, py, pz);

        // Raylib: clip = P (V p) with column vectors, i.e. p^T V^T P^T in row terms.
        var view = AxisConversion.ViewToRaylib(camera.ViewMatrix);
        var projection = AxisConversion.ProjectionToRaylib(camera.ProjectionMatrix());
        var clip = Vector4.Transform(new Vector4(AxisConversion.ToRaylib(point), 1f), Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection));
        // Dividing by W gives -1 to 1 on both axes. Y is flipped because clip space points up and
        // pixels count down: 1 becomes row 0, -1 becomes row 720.
        var drawn = new Vector2(((clip.X / clip.W) + 1f) * 0.5f * 1280f, (1f - (clip.Y / clip.W)) * 0.5f * 720f);

        var expected = camera.WorldToScreenPoint(point);
        Assert.True(Vector2.Distance(drawn, new Vector2(expected.X, expected.Y)) < 0.05f, $"camera at ({cx}, {cy}, {cz}), point {point}: drawn at {drawn}, engine says {expected}");
        Assert.True(clip.Z / clip.W is > -1f and < 1f, $"depth {clip.Z / clip.W} is outside the clip range for a visible point");
    }
}
