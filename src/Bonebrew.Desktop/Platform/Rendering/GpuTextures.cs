/*
 * Maps engine textures to GPU textures for drawing. Get uploads a texture the first time it sees
 * it, and later compares the stored version and smoothing with the current ones and refreshes the
 * same GPU texture when either differs. Dispose unloads the uploads. The Raylib window must be
 * open from construction to Dispose, since these steps use its graphics context.
 */
using Raylib_cs;
using EngineTexture = Bonebrew.Engine.Rendering.Texture2D;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Engine textures on the GPU, uploaded the first time they are drawn and updated in place after
/// every <see cref="EngineTexture.Apply"/>. A missing texture draws as plain white.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two textures with equal contents keep separate entries.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);

    public GpuTextures()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Raylib's 1 × 1 white texture, drawn for "no texture".</summary>
    public Texture2D White { get; }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null)
        {
            return White;
        }

        if (_uploaded.TryGetValue(texture, out var entry))
        {
            // A change of Smooth alone also comes through here and sends the pixels again with the
            // filter.
            if (entry.Version != texture.Version || entry.Smooth != texture.Smooth)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Texture, pixels);
                }

                Raylib.SetTextureFilter(entry.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                entry = entry with { Version = texture.Version, Smooth = texture.Smooth };
                _uploaded[texture] = entry;
            }

            return entry.Texture;
        }

        Texture2D gpu;
        // Pinning for the call is enough, because the upload copies the pixels; the image only
        // borrows managed memory and must not go to UnloadImage.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        if (gpu.Id == 0)
        {
            Engine.Log.Warning($"Texture `{texture.Name}` ({texture.Width} × {texture.Height}) could not be uploaded; it is drawn as plain white.");
            // White is stored like an upload, so the next Get finds an entry and does not try and
            // log again.
            gpu = White;
        }
        else
        {
            Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        }

        _uploaded[texture] = new Entry(gpu, texture.Version, texture.Smooth);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values)
        {
            // Entries of failed uploads hold White, which belongs to Raylib and must outlive this
            // map.
            if (entry.Texture.Id != White.Id)
            {
                Raylib.UnloadTexture(entry.Texture);
            }
        }

        _uploaded.Clear();
    }

    private readonly record struct Entry(Texture2D Texture, int Version, bool Smooth);
}
