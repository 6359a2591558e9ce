/*
 * Checks how Camera maps world points to the screen and back, which camera counts as main, and how
 * bad lens values are refused. Screen size is static state on Camera, so the constructor sets 1280
 * by 720 before each test and Dispose sets it again afterwards. The round-trip test takes its
 * tilted, off-centre camera from MakeCamera; the others use a fresh camera with its default pose,
 * so that the expected coordinates can be worked out by hand.
 */
using System.Numerics;
using Bonebrew.Engine.Cameras;

namespace Bonebrew.Engine.Tests.Cameras;

public sealed class CameraProjectionTests : IDisposable
{
    /// <summary>
    /// SceneObject takes no engine argument, so the engine has to exist before a test makes its
    /// objects; a field initialiser runs ahead of the constructor body and the test.
    /// </summary>
    private readonly Engine _engine = new();

    public CameraProjectionTests() => Camera.SetScreenSize(1280, 720);

    public void Dispose()
    {
        _engine.Dispose();
        Camera.SetScreenSize(1280, 720);
    }

    /// <summary>
    /// The rows cover both projections, each with the full screen and with a view in part of it, at
    /// local points off the axis and 8 to 40 units ahead.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f, 3f, 1f, 12f)]
    [InlineData(false, 0f, 0f, 1f, 1f, -4f, -2f, 30f)]
    [InlineData(false, 0.5f, 0.25f, 0.5f, 0.75f, 1f, 2f, 8f)]
    [InlineData(true, 0f, 0f, 1f, 1f, 3f, 1f, 12f)]
    [InlineData(true, 0.5f, 0.25f, 0.5f, 0.75f, -2f, 1.5f, 40f)]
    public void AWorldPointGoesToTheScreenAndBackThroughAScreenRay(bool orthographic, float rx, float ry, float rw, float rh, float x, float y, float z)
    {
        var camera = MakeCamera(orthographic);
        camera.Rect = new RectF(rx, ry, rw, rh);
        // The point is given in the camera's own space, so its z is the depth that
        // WorldToScreenPoint must report, whatever the camera's pose.
        var world = camera.Transform.TransformPoint(new Vector3(x, y, z));

        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // Projects the point onto the ray; the distance from there to the point is how far the ray
        // misses it. A positive value means the point lies ahead of the ray's origin.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        var miss = Vector3.Distance(ray.GetPoint(along), world);
        Assert.True(miss < 1E-3f, $"ortho {orthographic}, rect ({rx}, {ry}, {rw}, {rh}), local point ({x}, {y}, {z}): screen {screen}, ray {ray} misses by {miss}");
        Assert.True(along > 0f, $"the point lies {along} along the ray; it must be in front");
        Assert.True(MathF.Abs(screen.Z - z) < 1E-3f, $"depth {screen.Z} should be the distance {z} in front of the camera");

        // The screen point carries its depth in Z, which is what lets a single pixel map back to
        // one world point.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, world) < 1E-3f, $"screen {screen} back to world gave {back}, expected {world}");
    }

    [Fact]
    public void ScreenSpaceHasItsOriginAtTheTopLeftWithYDown()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        // The camera is left at its default pose, so a point on the z axis must land at half of
        // 1280 by 720.
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        var upRight = camera.WorldToScreenPoint(new Vector3(1, 1, 10));

        Assert.True(MathF.Abs(centre.X - 640f) < 1E-3f && MathF.Abs(centre.Y - 360f) < 1E-3f, $"a point straight ahead lands at {centre}, expected the screen centre (640, 360)");
        Assert.True(upRight.X > 640f, $"a point to the right (+x) lands at x {upRight.X}, right of the centre");
        Assert.True(upRight.Y < 360f, $"a point above (+y) lands at y {upRight.Y}, above the centre (smaller y)");
    }

    [Fact]
    public void ThePerspectiveFrustumEdgeMatchesTheFieldOfView()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        // Half of 90° is 45°, whose tangent is 1, so the visible half-height equals the depth.
        camera.FieldOfView = 90f;
        // At depth 10 a 90° vertical view reaches 10 units up: the top edge of the screen.
        var top = camera.WorldToViewportPoint(new Vector3(0, 10, 10));
        Assert.True(MathF.Abs(top.Y) < 1E-4f, $"a point at the 45° half-angle lands at viewport y {top.Y}, expected 0 (top edge)");
        // Depth keeps its sign, so callers can tell a point behind the camera from one in front.
        var behind = camera.WorldToViewportPoint(new Vector3(0, 0, -5));
        Assert.True(behind.Z < 0f, $"a point behind the camera has depth {behind.Z}; it must be negative");
    }

    [Fact]
    public void MainIsTheEnabledCameraMarkedMain()
    {
        var other = new SceneObject("other").AddComponent<Camera>();
        var main = new SceneObject("main").AddComponent<Camera>();
        // Cameras exist, but none is marked, and Main does not fall back to one of them.
        Assert.Null(Camera.Main);

        main.IsMain = true;
        Assert.Same(main, Camera.Main);
        // The mark stays set, yet a disabled camera no longer counts as main.
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Contains(other, Camera.AllCameras);
    }

    [Fact]
    public void BadLensValuesAreRejectedAndLogged()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var errors = new List<string>();
        void Listen(LogMessage m) => errors.Add(m.Text);
        // The log event is static and outlives the test, so the listener is removed in a finally
        // block; otherwise it would go on collecting messages from later tests.
        Log.MessageReceived += Listen;
        try
        {
            camera.FieldOfView = float.NaN;
            camera.NearClip = -1f;
            Camera.SetScreenSize(0, 720);
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }

        // Each refused value leaves the former one in place: the defaults of 60 and 0.3, and the
        // width set by the constructor. Three bad calls give three messages, in call order.
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(0.3f, camera.NearClip);
        Assert.Equal(1280, Camera.ScreenWidth);
        Assert.Equal(3, errors.Count);
        Assert.Contains("FieldOfView", errors[0]);
    }

    /// <summary>
    /// Position and rotation are nonzero on all three axes, so a swapped axis or a wrong sign in
    /// the projection shows up as a miss.
    /// </summary>
    private static Camera MakeCamera(bool orthographic)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 50f;
        camera.OrthographicSize = 8f;
        camera.Transform.Position = new Vector3(4, 9, -12);
        camera.Transform.Rotation = MathX.Euler(35f, -20f, 5f);
        return camera;
    }
}
