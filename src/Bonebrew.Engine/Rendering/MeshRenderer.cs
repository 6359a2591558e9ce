namespace Bonebrew.Engine.Rendering;

/// <summary>
/// Draws a <see cref="PrimitiveShape"/>, or a built <see cref="Mesh"/> when one is set, placed by the
/// object's transform (<see cref="Transform.LocalToWorldMatrix"/>), with a shared material and optional
/// per-renderer overrides.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    // PERF: made with the renderer, so that the first override in play (a hit flash) allocates nothing.
    private readonly MaterialPropertyBlock _overrides = new();

    /// <summary>The shape drawn when <see cref="Mesh"/> is null. Default cube.</summary>
    public PrimitiveShape Shape { get; set; }

    /// <summary>A built mesh drawn instead of <see cref="Shape"/>; null by default.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material shared with other renderers; null draws with <see cref="Material.Default"/>.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>The material actually used.</summary>
    public Material Material => SharedMaterial ?? Material.Default;

    /// <summary>True when this renderer carries overrides of its material.</summary>
    public bool HasOverrides => !_overrides.IsEmpty;

    /// <summary>The box in local space the drawn shape fills.</summary>
    public Bounds LocalBounds => Mesh?.Bounds ?? PrimitiveShapes.LocalBounds(Shape);

    /// <summary>The colour to draw: the override when set, else the material's.</summary>
    public Color Color => _overrides.HasColor ? _overrides.Color : Material.Color;

    /// <summary>The emission to draw: the override when set, else the material's.</summary>
    public Color Emission => _overrides.HasEmission ? _overrides.Emission : Material.Emission;

    /// <summary>The main texture to draw: the override when set (possibly null), else the material's.</summary>
    public Texture2D? Texture => _overrides.HasTexture ? _overrides.Texture : Material.Texture;

    /// <summary>Copies <paramref name="block"/> as this renderer's overrides; null or an empty block removes them. The shared material is never touched.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty)
        {
            _overrides.Clear();
            return;
        }

        _overrides.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="into"/> with this renderer's overrides (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_overrides.IsEmpty)
        {
            into.Clear();
            return;
        }

        into.CopyFrom(_overrides);
    }

    /// <summary>Overrides the colour of this renderer only.</summary>
    public void SetColorOverride(Color color) => _overrides.SetColor(color);

    /// <summary>Overrides the emission of this renderer only.</summary>
    public void SetEmissionOverride(Color emission) => _overrides.SetEmission(emission);

    /// <summary>Overrides the main texture of this renderer only.</summary>
    public void SetTextureOverride(Texture2D? texture) => _overrides.SetTexture(texture);

    internal override void AddTo(RenderWorld world) => world.Meshes.Add(this);

    internal override void RemoveFrom(RenderWorld world) => world.Meshes.Remove(this);
}
