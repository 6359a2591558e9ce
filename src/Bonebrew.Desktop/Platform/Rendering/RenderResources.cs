using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>What every drawing pass shares and what lives as long as the window: shaders, meshes, fonts, the shadow texture.</summary>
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

    /// <summary>The material lit shapes are drawn with; its albedo colour is set per draw.</summary>
    public Material LitMaterial;

    public Material GroundMaterial;

    /// <summary>Sets the colour the next <see cref="Raylib.DrawMesh"/> with <see cref="LitMaterial"/> uses.</summary>
    public unsafe void SetLitColor(Raylib_cs.Color color) => LitMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public unsafe void SetGroundColor(Raylib_cs.Color color) => GroundMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        Shadows.Dispose();
        Fonts.Dispose();
        Meshes.Dispose();
        Shaders.Dispose();
    }
}
