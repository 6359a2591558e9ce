using System.Numerics;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Soft round shadows on the ground: one radial-gradient texture, every blob of the frame queued
/// and drawn in a single batch just above the ground, before the shapes, without writing depth.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private const float GroundOffset = 0.01f;

    private readonly Texture2D _texture;
    private Vector4[] _blobs = new Vector4[512];
    private int _count;

    public BlobShadows()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(0, 0, 0, 150), new Raylib_cs.Color(0, 0, 0, 0));
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    /// <summary>Queues a blob at <paramref name="groundPoint"/> (Raylib's frame) of <paramref name="radius"/> world units and <paramref name="strength"/> in [0, 1].</summary>
    public void Add(Vector3 groundPoint, float radius, float strength = 1f)
    {
        if (_count == _blobs.Length)
        {
            Array.Resize(ref _blobs, _blobs.Length * 2);
        }

        _blobs[_count++] = new Vector4(groundPoint.X, groundPoint.Z, radius, Math.Clamp(strength, 0f, 1f));
    }

    /// <summary>Draws and forgets every queued blob; call inside 3D mode.</summary>
    public void Flush()
    {
        if (_count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.CheckRenderBatchLimit(_count * 4);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < _count; i++)
        {
            var b = _blobs[i];
            var alpha = (byte)(255 * b.W);
            Rlgl.Color4ub(255, 255, 255, alpha);
            Rlgl.Normal3f(0, 1, 0);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(b.X - b.Z, GroundOffset, b.Y - b.Z);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(b.X - b.Z, GroundOffset, b.Y + b.Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(b.X + b.Z, GroundOffset, b.Y + b.Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(b.X + b.Z, GroundOffset, b.Y - b.Z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _count = 0;
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
