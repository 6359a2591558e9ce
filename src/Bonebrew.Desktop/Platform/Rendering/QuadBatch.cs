/*
 * Turns lines, sprites and particles into textured quads and queues them in Raylib's batch. Begin
 * has to run first in a pass, because it stores the camera position and axes the draw methods use
 * to face the camera. Those methods work out four corners in engine axes and hand them to Quad,
 * which emits them through Vertex, where the axes are converted. Depth and culling state is not
 * set here: the caller sets it beforehand and flushes the batch before changing it back.
 */
using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;
using Raylib_cs;
using RayColor = Raylib_cs.Color;
using RayTexture = Raylib_cs.Texture2D;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// The camera-facing and flat quads of the 3D pass, built in the engine's axes and handed to
/// Raylib's batch through <see cref="AxisConversion"/>: sprites and billboards, line strips and
/// particles. Blended, depth-tested and not depth-writing; both sides are drawn.
/// </summary>
internal sealed class QuadBatch(GpuTextures textures, RayTexture particleTexture)
{
    /// <summary>
    /// Copied from the camera by Begin and not refreshed until the next Begin; before the first one
    /// they are zero, which collapses billboards and particles to a point.
    /// </summary>
    private Vector3 _cameraPosition;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;

    /// <summary>Takes the drawing camera's placement (engine axes) for billboards and line widths.</summary>
    public void Begin(Camera camera)
    {
        var t = camera.Transform;
        _cameraPosition = t.Position;
        _cameraRight = t.Right;
        _cameraUp = t.Up;
    }

    public void DrawSprite(SpriteRenderer renderer)
    {
        if (renderer.Sprite is not { } sprite)
        {
            return;
        }

        // The pivot is a fraction of the size, measured from the lower left: size (2, 1) with
        // pivot (0.5, 0) spans x -1 to 1 and y 0 to 1.
        var size = renderer.LocalSize;
        var pivot = sprite.Pivot;
        var x0 = -pivot.X * size.X;
        var x1 = x0 + size.X;
        var y0 = -pivot.Y * size.Y;
        var y1 = y0 + size.Y;
        Vector3 topLeft, bottomLeft, bottomRight, topRight;
        var transform = renderer.Transform;
        if (renderer.Billboard)
        {
            // Position and scale come from the transform, but the camera's axes replace its
            // rotation, so a billboard ignores how its object is turned.
            var centre = transform.Position;
            var scale = transform.LossyScale;
            var right = _cameraRight * scale.X;
            var up = _cameraUp * scale.Y;
            topLeft = centre + (right * x0) + (up * y1);
            bottomLeft = centre + (right * x0) + (up * y0);
            bottomRight = centre + (right * x1) + (up * y0);
            topRight = centre + (right * x1) + (up * y1);
        }
        else
        {
            var world = transform.LocalToWorldMatrix;
            topLeft = Vector3.Transform(new Vector3(x0, y1, 0), world);
            bottomLeft = Vector3.Transform(new Vector3(x0, y0, 0), world);
            bottomRight = Vector3.Transform(new Vector3(x1, y0, 0), world);
            topRight = Vector3.Transform(new Vector3(x1, y1, 0), world);
        }

        // Pixel rectangle to texture fractions: X 32 and width 16 in a 64 pixel wide texture give
        // u 0.5 to 0.75. v0 goes to the top corners, so the rectangle's Y counts down from the
        // image's top. Flipping swaps the fractions and leaves the corners alone.
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        var u0 = sprite.Rect.X / w;
        var u1 = (sprite.Rect.X + sprite.Rect.Width) / w;
        var v0 = sprite.Rect.Y / h;
        var v1 = (sprite.Rect.Y + sprite.Rect.Height) / h;
        if (renderer.FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (renderer.FlipY)
        {
            (v0, v1) = (v1, v0);
        }

        Quad(textures.Get(sprite.Texture), ColorConversion.ToRaylib(renderer.Color), topLeft, bottomLeft, bottomRight, topRight, u0, v0, u1, v1);
    }

    public void DrawLine(LineRenderer line)
    {
        var count = line.PositionCount;
        // The negated comparison also rejects a NaN width.
        if (count < 2 || !(line.Width > 0f))
        {
            return;
        }

        var color = ColorConversion.ToRaylib(line.Color);
        var half = line.Width * 0.5f;
        var white = textures.White;
        // Four points make three segments, or four when looped; the modulo below then joins point
        // 3 back to point 0.
        var segments = line.Loop ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition((i + 1) % count);
            var along = b - a;
            // Perpendicular both to the segment and to the line from its midpoint to the camera,
            // so the strip turns its flat side to the viewer.
            var side = Vector3.Cross(along, _cameraPosition - ((a + b) * 0.5f));
            var length = side.Length();
            // The cross product vanishes when both points coincide or the segment points straight
            // at the camera; dividing by its length would then give no usable side.
            if (!(length > 1e-6f))
            {
                continue;
            }

            side *= half / length;
            Quad(white, color, a + side, a - side, b - side, b + side, 0, 0, 1, 1);
        }
    }

    public void DrawParticles(ParticleSystem system, int stride = 1)
    {
        // A stride of 2 draws particles 0, 2, 4 and so on; the floor of 1 keeps the loop moving on
        // zero or negative input.
        stride = Math.Max(1, stride);
        var particles = system.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        var local = system.SimulationSpace == SimulationSpace.Local;
        // Only positions go through this matrix; a particle's size is not scaled by the system's
        // transform.
        var placement = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < particles.Length; i += stride)
        {
            ref readonly var p = ref particles[i];
            var centre = local ? Vector3.Transform(p.Position, placement) : p.Position;
            var half = p.Size * 0.5f;
            var right = _cameraRight * half;
            var up = _cameraUp * half;
            Quad(particleTexture, ColorConversion.ToRaylib(p.Color), centre - right + up, centre - right - up, centre + right - up, centre + right + up, 0, 0, 1, 1);
        }
    }

    private static void Quad(RayTexture texture, RayColor color, Vector3 topLeft, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, float u0, float v0, float u1, float v1)
    {
        // Flushes the batch if four more vertices would not fit, which has to happen before the
        // quad is begun so that it is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Vertex(topLeft);
        Rlgl.TexCoord2f(u0, v1);
        Vertex(bottomLeft);
        Rlgl.TexCoord2f(u1, v1);
        Vertex(bottomRight);
        Rlgl.TexCoord2f(u1, v0);
        Vertex(topRight);
        Rlgl.End();
    }

    private static void Vertex(Vector3 engine)
    {
        var v = AxisConversion.ToRaylib(engine);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
