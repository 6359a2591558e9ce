/*
 * Draw picks the quality, then sends the world either straight to the window or into a smaller
 * target that is stretched over it, and puts the screen interface on top. DrawWorld gathers the
 * scenes' render worlds, stores the view matrix and culling mask that the later steps read, and
 * sets the shader values before any mesh is drawn. The order of its passes matters, since shadows,
 * transparent meshes and quads blend over what is already there. Rlgl's batch is flushed before
 * depth or culling state changes, because queued vertices are drawn with the state in force at the
 * flush.
 */
using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Draws one frame: every loaded scene's <see cref="RenderWorld"/> through <see cref="Camera.Main"/>
/// with exactly its view and projection matrices (ground, blob shadows, opaque meshes, transparent
/// meshes back to front, lines, sprites, particles, world-space canvases), then the screen-space
/// canvases. A material named <see cref="GroundMaterialName"/> is drawn with the ground shader,
/// which reads the corruption zones from <see cref="ShaderGlobals"/>. The engine's quality level
/// (<see cref="RenderQuality"/>) sets the world's resolution, the shading, the particle count,
/// the blob shadows and the blur. Call between BeginDrawing and
/// EndDrawing. Allocates nothing per frame once every mesh and texture was uploaded.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Meshes whose material has this name (any case) are the ground.</summary>
    public const string GroundMaterialName = "ground";

    /// <summary>
    /// Handed to the ground shader with the fog values on each world draw.
    /// </summary>
    public const float GroundTileSize = 2.4f;

    /// <summary>
    /// The range for a close or level camera; FogStartFor may push the start out, and the end moves
    /// with it, so the fog stays 90 units deep.
    /// </summary>
    private const float FogStart = 30f;
    private const float FogEnd = 120f;

    /// <summary>
    /// Fills the window when there is no camera, and the scaled target when the camera does not
    /// clear its background.
    /// </summary>
    private static readonly RayColor s_noCamera = new(16, 18, 26, 255);
    /// <summary>
    /// In engine axes, slanting down; used when no world has a light or the light's direction has
    /// no length.
    /// </summary>
    private static readonly Vector3 s_defaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    private readonly RenderResources _resources;
    private readonly GpuTextures _textures = new();
    private readonly GpuMeshes _meshes = new();
    private readonly BlurPass _blur = new();
    private readonly QuadBatch _quads;
    private readonly UIRenderer _ui;
    /// <summary>
    /// Refilled at the start of each world draw and shared by all its passes; the order decides
    /// which light wins.
    /// </summary>
    private readonly List<RenderWorld> _worlds = [];
    /// <summary>
    /// Parallel to _depths: entry i of both belongs to the same renderer, so they must grow and be
    /// sorted together. Kept between frames to avoid allocating.
    /// </summary>
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _depths = new float[64];
    private Camera3D _placeholder = new(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
    private Matrix4x4 _view;
    private int _cullingMask;
    private RenderQuality _quality = RenderQuality.High;
    private RenderTexture2D _scaled;
    /// <summary>
    /// Zero means no scaled target is held; EnsureScaledTarget and ReleaseScaledTarget both rely on
    /// this.
    /// </summary>
    private int _scaledWidth;
    private int _scaledHeight;

    /// <summary>
    /// The resources stay the caller's and are not released by Dispose. The blur and texture caches
    /// are shared with the interface renderer, so both draw from the same uploads.
    /// </summary>
    public SceneRenderer(RenderResources resources)
    {
        _resources = resources;
        _quads = new QuadBatch(_textures, resources.ParticleTexture);
        _ui = new UIRenderer(resources.Fonts, _textures, _blur);
    }

    /// <summary>The quality the last frame was drawn at.</summary>
    public RenderQuality Quality => _quality;

    public void Draw(Engine.Engine engine)
    {
        var ui = engine.GetSystem<UISystem>();
        var camera = Camera.Main;
        // Read before anything else, since the blur, the shaders, the target size and the particle
        // stride below all depend on it.
        _quality = RenderQuality.Current();
        _blur.Enabled = _quality.Blur;
        if (_resources.Shaders.IsValid)
        {
            _resources.Shaders.SetQuality(_quality.SimpleShading, (float)engine.Clock.UnscaledElapsed);
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        // A window with no area, such as a minimised one, skips the world just as a missing camera
        // does; the interface is still drawn.
        if (camera != null && width > 0 && height > 0)
        {
            // If the smaller target cannot be made, this is false and the world is drawn straight
            // to the window at full resolution.
            var scaled = _quality.ResolutionScale < 1f && EnsureScaledTarget(width, height);
            if (scaled)
            {
                // The world at a lower resolution, scaled up under the interface.
                Raylib.BeginTextureMode(_scaled);
                // Cleared even when the camera asks for no clearing, because the target would
                // otherwise still hold the previous frame.
                Raylib.ClearBackground(camera.ClearBackground ? ColorConversion.ToRaylib(camera.BackgroundColor) : s_noCamera);
                if (camera.ClearBackground)
                {
                    DrawSky(camera.BackgroundColor, _scaledWidth, _scaledHeight);
                }
            }
            else if (camera.ClearBackground)
            {
                Raylib.ClearBackground(ColorConversion.ToRaylib(camera.BackgroundColor));
                // Window drawing is measured in screen units, which can differ from the render
                // pixels used to size the scaled target.
                DrawSky(camera.BackgroundColor, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            DrawWorld(engine, camera, ui);
            if (scaled)
            {
                Raylib.EndTextureMode();
                // The negative source height flips the picture: a render texture is stored bottom
                // row first.
                Raylib.DrawTexturePro(
                    _scaled.Texture,
                    new Rectangle(0, 0, _scaledWidth, -_scaledHeight),
                    new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
                    Vector2.Zero,
                    0f,
                    RayColor.White);
            }
        }
        else
        {
            Raylib.ClearBackground(s_noCamera);
        }

        // Drawn last and outside the scaled target, so the interface covers the world and keeps
        // the window's full resolution.
        if (ui != null)
        {
            _ui.DrawScreenCanvases(ui);
        }
    }

    /// <summary>
    /// Needs the window's graphics context to be still open, as it frees GPU objects.
    /// </summary>
    public void Dispose()
    {
        ReleaseScaledTarget();
        _blur.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }

    private void DrawWorld(Engine.Engine engine, Camera camera, UISystem? ui)
    {
        // The light, the shadows and every mesh and quad pass walk this list, so it has to be
        // filled first.
        CollectWorlds(engine);
        _view = camera.ViewMatrix;
        _cullingMask = camera.CullingMask;
        var viewPosition = AxisConversion.ToRaylib(camera.Transform.Position);
        Raylib.BeginMode3D(_placeholder);
        // The placeholder only opens 3D mode; what is drawn goes through the engine camera's own matrices.
        Rlgl.SetMatrixProjection(AxisConversion.ProjectionToRaylib(camera.ProjectionMatrix()));
        // BeginMode3D has just loaded the placeholder's matrices, so these two must be set after
        // it and before the first draw.
        Rlgl.SetMatrixModelView(AxisConversion.ViewToRaylib(_view));
        if (_resources.Shaders.IsValid)
        {
            SetLight();
            var background = camera.BackgroundColor;
            var fogStart = FogStartFor(camera);
            // The background colour serves as the fog colour, and the end is the start plus the
            // fixed depth: a start of 45 ends at 135.
            _resources.Shaders.SetGround(GroundTileSize, new Vector3(background.R, background.G, background.B), fogStart, fogStart + (FogEnd - FogStart), viewPosition);
            SetZones();
        }

        // Ground goes first, the shadows blend onto it, and the other meshes then cover the
        // shadows, so blobs do not darken the objects standing there.
        DrawOpaque(ground: true);
        if (_quality.BlobShadows)
        {
            QueueShadows();
            _resources.Shadows.Flush();
        }

        DrawOpaque(ground: false);
        DrawTransparent();

        // Whatever is still queued must go out with depth writes and culling on. After that, quads
        // show from both sides and do not hide one another through the depth buffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _quads.Begin(camera);
        // Quads are not sorted by depth: within a world lines come first, then sprites, then
        // particles, and a later world's quads blend over an earlier one's.
        foreach (var world in _worlds)
        {
            foreach (var line in world.Lines)
            {
                if (Visible(line))
                {
                    _quads.DrawLine(line);
                }
            }

            foreach (var sprite in world.Sprites)
            {
                if (Visible(sprite))
                {
                    _quads.DrawSprite(sprite);
                }
            }

            foreach (var particles in world.Particles)
            {
                if (Visible(particles))
                {
                    _quads.DrawParticles(particles, _quality.ParticleStride);
                }
            }
        }

        if (ui != null)
        {
            _ui.DrawWorldCanvases(ui);
        }

        // Flushes the quads and world canvases while culling and depth writes are still off;
        // restoring the state first would apply it to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    // The sky: the camera's background colour at the horizon (the fog's colour, so far ground and
    // hills melt into it), deepening and turning bluer towards the top of the view.
    private static void DrawSky(Engine.Rendering.Color horizon, int width, int height)
    {
        // A mid grey horizon of 0.5 gives a top of (0.275, 0.34, 0.505): red falls most and blue
        // hardly changes.
        var top = new Engine.Rendering.Color(horizon.R * 0.55f, horizon.G * 0.68f, MathF.Min(1f, (horizon.B * 0.85f) + 0.08f));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ColorConversion.ToRaylib(top), ColorConversion.ToRaylib(horizon));
    }

    // The fog starts no nearer than the ground the camera looks at (with a margin), so a camera high
    // over a whole level still sees it; a close camera keeps the authored range.
    private static float FogStartFor(Camera camera)
    {
        var t = camera.Transform;
        var forward = t.Forward;
        // Looking level or upwards, or from on or below y = 0, the view does not usefully meet the
        // ground, and dividing by a tiny slope would give a huge distance.
        if (!(forward.Y < -0.05f) || !(t.Position.Y > 0f))
        {
            return FogStart;
        }

        // Distance along the view to y = 0, capped at 1000. From height 20 with forward.Y -0.5 it
        // is 40, so the fog starts at 40 * 1.2 - 15 = 33; from height 10 looking straight down the
        // result would be -3, and 30 is kept.
        var toGround = MathF.Min(t.Position.Y / -forward.Y, 1000f);
        return MathF.Max(FogStart, (toGround * 1.2f) - 15f);
    }

    /// <summary>
    /// Makes _scaled fit the window at the current scale, reusing it while the size is unchanged.
    /// Returns false if the GPU refuses the target.
    /// </summary>
    private bool EnsureScaledTarget(int renderWidth, int renderHeight)
    {
        // A 1280 by 720 window at 0.5 gives 640 by 360; the floor of 1 covers a one pixel window,
        // which would round down to 0.
        var width = Math.Max(1, (int)(renderWidth * _quality.ResolutionScale));
        var height = Math.Max(1, (int)(renderHeight * _quality.ResolutionScale));
        if (width == _scaledWidth && height == _scaledHeight)
        {
            return true;
        }

        ReleaseScaledTarget();
        _scaled = Raylib.LoadRenderTexture(width, height);
        // The sizes are still zero from the release above, so the failed target is not taken for a
        // usable one and the next frame tries again.
        if (!Raylib.IsRenderTextureValid(_scaled))
        {
            return false;
        }

        Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        _scaledWidth = width;
        _scaledHeight = height;
        return true;
    }

    /// <summary>
    /// Can be called repeatedly: zeroing the sizes marks the target as gone, so it is not unloaded
    /// twice.
    /// </summary>
    private void ReleaseScaledTarget()
    {
        if (_scaledWidth == 0)
        {
            return;
        }

        Raylib.UnloadRenderTexture(_scaled);
        _scaledWidth = 0;
        _scaledHeight = 0;
    }

    /// <summary>
    /// The persistent scene comes first, so its main light takes precedence over those of the
    /// loaded scenes.
    /// </summary>
    private void CollectWorlds(Engine.Engine engine)
    {
        _worlds.Clear();
        var scenes = engine.Scenes;
        AddWorld(scenes.PersistentScene);
        var loaded = scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
        {
            AddWorld(loaded[i]);
        }
    }

    private void AddWorld(Scene scene)
    {
        // Scenes already unloaded, or without a render world, add nothing.
        if (!scene.IsUnloaded && scene.FindSystem<RenderWorld>() is { } world)
        {
            _worlds.Add(world);
        }
    }

    private void SetLight()
    {
        DirectionalLight? light = null;
        foreach (var world in _worlds)
        {
            // The first world with a main light supplies it; the others are ignored, not blended.
            light ??= world.MainLight;
        }

        if (light == null)
        {
            _resources.Shaders.SetLight(AxisConversion.ToRaylib(s_defaultLightDirection), new Vector3(1f, 0.95f, 0.85f), new Vector3(0.35f, 0.38f, 0.45f));
            return;
        }

        var c = light.Color;
        var a = light.Ambient;
        var direction = MathX.NormalizedOrZero(light.Direction);
        if (direction == Vector3.Zero)
        {
            direction = s_defaultLightDirection;
        }

        // Intensity scales the direct colour only; the ambient part is passed on as it is.
        _resources.Shaders.SetLight(AxisConversion.ToRaylib(direction), new Vector3(c.R, c.G, c.B) * light.Intensity, new Vector3(a.R, a.G, a.B));
    }

    private unsafe void SetZones()
    {
        // The metalness, normal and roughness slots of the ground material serve here as places to
        // bind the two zone textures and the tile map.
        SetZone(true, "_PlayerCenter", "_PlayerRadius", "_PlayerColor", "_PlayerTex", MaterialMapIndex.Metalness);
        SetZone(false, "_EnemyCenter", "_EnemyRadius", "_EnemyColor", "_EnemyTex", MaterialMapIndex.Normal);

        // The level's tile colours, for the soft edges between tile kinds.
        var map = ShaderGlobals.GetTexture("_TileMap");
        // Without a tile map the rectangle is sent as zeros, whatever _TileMapRect holds.
        var rect = map == null ? Vector4.Zero : ShaderGlobals.GetVector("_TileMapRect");
        var size = ShaderGlobals.GetVector("_TileMapSize");
        _resources.Shaders.SetTileMap(rect, new Vector2(size.X, size.Y));
        _resources.GroundMaterial.Maps[(int)MaterialMapIndex.Roughness].Texture = _textures.Get(map);
    }

    private unsafe void SetZone(bool player, string centre, string radius, string color, string texture, MaterialMapIndex slot)
    {
        var c = ShaderGlobals.GetVector(centre);
        // TryGet tells an unset colour from one set to zero: unset means white, while zero is
        // passed on.
        var tint = ShaderGlobals.TryGet(color, out var tintValue) ? tintValue.Value : Vector4.One;
        var r = AxisConversion.ToRaylib(new Vector3(c.X, c.Y, c.Z));
        _resources.Shaders.SetZone(player, new Vector4(r, 0f), ShaderGlobals.GetFloat(radius), tint);
        _resources.GroundMaterial.Maps[(int)slot].Texture = _textures.Get(ShaderGlobals.GetTexture(texture));
    }

    /// <summary>
    /// Called twice per frame, once for the ground and once for the rest; each visible opaque
    /// renderer matches exactly one of the two calls.
    /// </summary>
    private void DrawOpaque(bool ground)
    {
        foreach (var world in _worlds)
        {
            foreach (var renderer in world.Opaque)
            {
                if (IsGround(renderer.Material) == ground && Visible(renderer))
                {
                    DrawMesh(renderer, ground);
                }
            }
        }
    }

    private void QueueShadows()
    {
        var shadows = _resources.Shadows;
        foreach (var world in _worlds)
        {
            foreach (var renderer in world.Opaque)
            {
                // A built-in plane is flat and gets no blob; a renderer with its own mesh does,
                // whatever its Shape says.
                if (renderer.Mesh == null && renderer.Shape == PrimitiveShape.Plane)
                {
                    continue;
                }

                if (IsGround(renderer.Material) || !Visible(renderer))
                {
                    continue;
                }

                var bounds = renderer.LocalBounds;
                var t = renderer.Transform;
                // Absolute values keep the extents positive on a mirrored object. Rotation moves
                // the centre but does not turn the extents, so a tilted object's bottom and radius
                // are approximate.
                var scale = Vector3.Abs(t.LossyScale);
                var centre = t.TransformPoint(bounds.Center);
                var extents = bounds.Extents * scale;
                var bottom = centre.Y - extents.Y;
                // Things sunk more than half a unit below y = 0 or floating more than 4 above it
                // cast no blob.
                if (bottom < -0.5f || bottom > 4f)
                {
                    continue;
                }

                // Lifted things cast a fainter, wider blob.
                var lift = Math.Clamp(bottom / 4f, 0f, 1f);
                // A bottom at height 2 gives lift 0.5, a radius 1.5 times the wider half extent
                // and strength 0.425; on the ground these are 1.25 and 0.85, and at height 4 the
                // strength reaches 0.
                var radius = MathF.Max(extents.X, extents.Z) * (1.25f + (0.5f * lift));
                shadows.Add(AxisConversion.ToRaylib(new Vector3(centre.X, 0f, centre.Z)), radius, 0.85f * (1f - lift));
            }
        }
    }

    private void DrawTransparent()
    {
        var count = 0;
        foreach (var world in _worlds)
        {
            foreach (var renderer in world.Transparent)
            {
                if (!Visible(renderer))
                {
                    continue;
                }

                if (count == _transparent.Length)
                {
                    // Both arrays double together, keeping the entries gathered so far.
                    Array.Resize(ref _transparent, count * 2);
                    Array.Resize(ref _depths, count * 2);
                }

                // Farthest first: sort by negated depth along the camera's forward.
                _transparent[count] = renderer;
                _depths[count] = -Vector3.Transform(renderer.Transform.Position, _view).Z;
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        // Sorts the renderers along with their keys: depths 10 and 3 become -10 and -3, so the one
        // at 10 is drawn first. Only the filled part is sorted, and equal depths may come out in
        // either order.
        Array.Sort(_depths, _transparent, 0, count);
        Rlgl.DrawRenderBatchActive();
        // Transparent meshes still test against the opaque depth but do not write their own, so
        // one does not cut out another that it should blend with.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < count; i++)
        {
            DrawMesh(_transparent[i], IsGround(_transparent[i].Material));
        }

        Rlgl.EnableDepthMask();
        // Drops the references so that the reused array does not keep destroyed renderers alive.
        Array.Clear(_transparent, 0, count);
    }

    private unsafe void DrawMesh(MeshRenderer renderer, bool ground)
    {
        Raylib_cs.Mesh mesh;
        var world = renderer.Transform.LocalToWorldMatrix;
        if (renderer.Mesh is { } built)
        {
            // A built mesh that the cache cannot supply is left out of this frame.
            if (!_meshes.TryGet(built, out mesh))
            {
                return;
            }
        }
        else
        {
            mesh = _resources.Meshes.For(renderer.Shape);
            // Only the built-in cylinder and cone need the shift; a built mesh is placed by its
            // world matrix alone.
            if (PrimitiveMeshes.NeedsFix(renderer.Shape))
            {
                world = PrimitiveMeshes.LocalFix * world;
            }
        }

        // This copies the struct, but Maps points to the shared map array, so the values written
        // below outlast the call. Colour and texture must therefore be set for every mesh, or it
        // would take on the previous one's.
        var material = ground ? _resources.GroundMaterial : _resources.LitMaterial;
        var albedo = &material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = ColorConversion.ToRaylib(renderer.Color);
        albedo->Texture = _textures.Get(renderer.Texture);
        if (!ground && _resources.Shaders.IsValid)
        {
            var e = renderer.Emission;
            // Shader values persist too, so emission and the lit flag are sent for each mesh that
            // is not ground.
            _resources.Shaders.SetSurface(new Vector3(e.R, e.G, e.B), renderer.Material.Lit);
        }

        Raylib.DrawMesh(mesh, material, AxisConversion.ToRaylib(world));
    }

    /// <summary>
    /// Each layer is one bit of the mask: a mask of 5 shows layers 0 and 2. Layers must lie in 0 to
    /// 31, as C# wraps larger shifts, and 32 would test bit 0.
    /// </summary>
    private bool Visible(Renderer renderer) => (_cullingMask & (1 << renderer.SceneObject.Layer)) != 0;

    /// <summary>
    /// A null name simply does not match, but the material itself must not be null.
    /// </summary>
    private static bool IsGround(Engine.Rendering.Material material) => string.Equals(material.Name, GroundMaterialName, StringComparison.OrdinalIgnoreCase);
}
