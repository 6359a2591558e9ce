using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>What every drawing pass shares and what lives as long as the window: shaders, meshes, fonts, the shadow and particle textures.</summary>
internal sealed class RenderResources : IDisposable
{
    public RenderResources(string contentFolder)
    {
        Shaders = new LitShader();
        if (!Shaders.IsValid)
        {
            Engine.Log.Warning("The lighting shaders did not compile on this GPU; shapes are drawn in flat colour.");
        }

        Meshes = new PrimitiveMeshes();
        Fonts = new FontLibrary(Path.Combine(contentFolder, "fonts"));
        Shadows = new BlobShadows();
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        ParticleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(ParticleTexture, TextureFilter.Bilinear);
        LitMaterial = Raylib.LoadMaterialDefault();
        GroundMaterial = Raylib.LoadMaterialDefault();
        if (Shaders.IsValid)
        {
            LitMaterial.Shader = Shaders.Lit;
            GroundMaterial.Shader = Shaders.Ground;
        }
    }

    public LitShader Shaders { get; }

    public PrimitiveMeshes Meshes { get; }

    public FontLibrary Fonts { get; }

    public BlobShadows Shadows { get; }

    /// <summary>A soft white dot, the look of one particle.</summary>
    public Texture2D ParticleTexture { get; }

    /// <summary>The material lit shapes are drawn with; its albedo colour is set per draw.</summary>
    public Material LitMaterial;

    public Material GroundMaterial;

    /// <summary>Sets the colour the next <see cref="Raylib.DrawMesh"/> with <see cref="LitMaterial"/> uses.</summary>
    public unsafe void SetLitColor(Raylib_cs.Color color) => LitMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    /// <summary>Plain white, untextured, lit: what a draw that sets nothing else gets.</summary>
    public unsafe void ResetLitSurface()
    {
        LitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (Shaders.IsValid)
        {
            Shaders.SetSurface(System.Numerics.Vector3.Zero, true);
        }
    }

    public unsafe void SetGroundColor(Raylib_cs.Color color) => GroundMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        Raylib.UnloadTexture(ParticleTexture);
        Shadows.Dispose();
        Fonts.Dispose();
        Meshes.Dispose();
        Shaders.Dispose();
    }
}
