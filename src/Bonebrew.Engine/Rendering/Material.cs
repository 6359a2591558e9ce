namespace Bonebrew.Engine.Rendering;

/// <summary>
/// How a surface is drawn, shared by every renderer that points at it: changing a material changes
/// all of them. A renderer that needs its own tint sets a <see cref="MaterialPropertyBlock"/> instead.
/// </summary>
public sealed class Material
{
    public Material(string name = "material")
    {
        Name = name;
    }

    /// <summary>A copy with every setting of <paramref name="source"/>, for a variant that must not touch the original.</summary>
    public Material(Material source, string? name = null)
    {
        Name = name ?? source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Emission = source.Emission;
        Lit = source.Lit;
        Transparent = source.Transparent;
    }

    /// <summary>The look used when a renderer has no material: white, lit, opaque.</summary>
    public static Material Default { get; } = new("default");

    public string Name { get; }

    /// <summary>Base colour, multiplied with the texture and the vertex colours. Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Main texture ("_MainTex"), or null for plain colour.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Light the surface gives off regardless of lighting, added after shading. Default black (none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shaded by the directional light and ambient when true (default); flat colour when false.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Alpha-blended and drawn after the opaque surfaces, back to front. Default false.</summary>
    public bool Transparent { get; set; }

    public override string ToString() => Name;
}
