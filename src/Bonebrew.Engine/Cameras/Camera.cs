using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.Cameras;

/// <summary>
/// A camera that draws the world: it stands at its object's position and looks along its forward
/// (+z), y up, in the engine's left-handed axes. Screen space is pixels with the origin at the
/// top-left of the window and y growing downwards (like the mouse); viewport space is 0..1 across
/// this camera's <see cref="Rect"/>, (0, 0) at its top-left, with z the depth in world units in front
/// of the camera. Matrices use the row-vector convention of System.Numerics (v × M); clip space has
/// x right, y up and z from -1 at the near plane to +1 at the far plane. The desktop draws with
/// exactly <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/>, so the conversions here
/// agree with what is on screen.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_enabled = [];

    /// <summary>Window width in pixels, set by the host. Default 1280.</summary>
    public static int ScreenWidth { get; private set; } = 1280;

    /// <summary>Window height in pixels, set by the host. Default 720.</summary>
    public static int ScreenHeight { get; private set; } = 720;

    /// <summary>The first enabled camera marked <see cref="IsMain"/>, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in s_enabled)
            {
                if (camera.IsMain)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>Enabled cameras, in the order they were enabled; draw them by <see cref="Depth"/>.</summary>
    public static IReadOnlyList<Camera> AllCameras => s_enabled;

    /// <summary>The main camera of the scene (the one <see cref="Main"/> returns). Default false.</summary>
    public bool IsMain { get; set; }

    /// <summary>Orthographic (parallel) projection when true; perspective by default.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees, above 0 and below 180. Default 60.</summary>
    public float FieldOfView
    {
        get;
        set => field = Accept(value, field, nameof(FieldOfView), 0.0001f, 179.9f);
    } = 60f;

    /// <summary>Half the height of an orthographic view, in world units. Default 5.</summary>
    public float OrthographicSize
    {
        get;
        set => field = Accept(value, field, nameof(OrthographicSize), 0.0001f, float.MaxValue);
    } = 5f;

    /// <summary>Distance of the near clip plane in world units. Default 0.3.</summary>
    public float NearClip
    {
        get;
        set => field = Accept(value, field, nameof(NearClip), 0.00001f, float.MaxValue);
    } = 0.3f;

    /// <summary>Distance of the far clip plane in world units (kept beyond the near plane). Default 1000.</summary>
    public float FarClip
    {
        get;
        set => field = Accept(value, field, nameof(FarClip), 0.00002f, float.MaxValue);
    } = 1000f;

    /// <summary>Part of the window this camera draws into, in viewport fractions from the top-left. Default the whole window.</summary>
    public RectF Rect { get; set; } = RectF.Unit;

    /// <summary>Colour the camera clears to before drawing. Default a dark blue-grey.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Clear to <see cref="BackgroundColor"/> before drawing (default); false draws over what is there (an overlay camera).</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Layers drawn, one bit per <see cref="SceneObject.Layer"/>. Default all.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in increasing depth. Default 0.</summary>
    public float Depth { get; set; }

    /// <summary>The camera's rectangle in screen pixels.</summary>
    public RectF PixelRect => new(Rect.X * ScreenWidth, Rect.Y * ScreenHeight, Rect.Width * ScreenWidth, Rect.Height * ScreenHeight);

    /// <summary>Width over height of <see cref="PixelRect"/> (1 when it has no height).</summary>
    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.Height > 0f && pixels.Width > 0f ? pixels.Width / pixels.Height : 1f;
        }
    }

    /// <summary>World to camera space: the camera at the origin looking along +z. Scale is ignored.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(Transform.Rotation)));

    /// <summary>Sets the window size in pixels; the host calls it at start and on every resize. Sizes below 1 are rejected with a logged error.</summary>
    public static void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            Log.Error($"Screen size {width} × {height} rejected: both must be at least 1 pixel.");
            return;
        }

        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Camera to clip space for <paramref name="aspect"/> (width over height), with this camera's lens.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var near = NearClip;
        var far = MathF.Max(FarClip, near * 1.0001f);
        if (!(aspect > 0f) || float.IsInfinity(aspect))
        {
            aspect = 1f;
        }

        if (Orthographic)
        {
            var size = OrthographicSize;
            return new Matrix4x4(
                1f / (size * aspect), 0, 0, 0,
                0, 1f / size, 0, 0,
                0, 0, 2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }

        var f = 1f / MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>The projection for this camera's own <see cref="Aspect"/>.</summary>
    public Matrix4x4 ProjectionMatrix() => ProjectionMatrix(Aspect);

    /// <summary>A world point in viewport space: x, y in 0..1 from the top-left of the camera's rect, z its depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix());
        var w = MathF.Abs(clip.W) < 1E-7f ? MathF.CopySign(1E-7f, clip.W) : clip.W;
        return new Vector3(((clip.X / w) + 1f) * 0.5f, (1f - (clip.Y / w)) * 0.5f, view.Z);
    }

    /// <summary>A world point in screen pixels (origin top-left, y down), z its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and depth z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var projection = ProjectionMatrix();
        var ndcX = (viewport.X * 2f) - 1f;
        var ndcY = 1f - (viewport.Y * 2f);
        var depth = viewport.Z;
        // Inverts the projection: clip x = view x × m11 and w = view z for perspective, w = 1 for orthographic.
        var scale = Orthographic ? 1f : depth;
        var view = new Vector3(ndcX * scale / projection.M11, ndcY * scale / projection.M22, depth);
        return Transform.Position + MathX.Rotate(Quaternion.Normalize(Transform.Rotation), view);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3(Divide(screen.X - pixels.X, pixels.Width), Divide(screen.Y - pixels.Y, pixels.Height), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + (viewport.X * pixels.Width), pixels.Y + (viewport.Y * pixels.Height), viewport.Z);
    }

    /// <summary>The ray from the near plane through viewport point (x, y), for picking.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        var far = ViewportToWorldPoint(new Vector3(viewport, MathF.Max(FarClip, NearClip * 2f)));
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y), for picking.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var viewport = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
    }

    /// <summary>True when the world point lies inside the camera's view, between the clip planes.</summary>
    public bool IsVisible(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.Z >= NearClip && v.Z <= FarClip && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    /// <summary>Takes the placement and lens of a camera state (what a brain does every frame).</summary>
    public void Apply(in CameraState state)
    {
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        FieldOfView = state.FieldOfView;
        OrthographicSize = state.OrthographicSize;
        NearClip = state.NearClip;
        FarClip = state.FarClip;
    }

    /// <summary>This camera's placement and lens now.</summary>
    public CameraState CurrentState => new(Transform.Position, Transform.Rotation, FieldOfView, OrthographicSize, NearClip, FarClip);

    protected internal override void OnEnable() => s_enabled.Add(this);

    protected internal override void OnDisable() => s_enabled.Remove(this);

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    private float Accept(float value, float old, string name, float min, float max)
    {
        if (!(value >= min) || !(value <= max))
        {
            Log.Error($"`{SceneObjectOrNull?.Name}`: camera {name} {value} rejected: it must be a number from {min} to {max}.");
            return old;
        }

        return value;
    }
}
