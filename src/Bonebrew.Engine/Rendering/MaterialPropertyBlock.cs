namespace Bonebrew.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of a shared <see cref="Material"/>: colour, emission and texture. Values
/// not set fall through to the material. A renderer copies a block when it is given one, so the
/// caller may reuse the same block for many renderers.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private Color _color;
    private Color _emission;
    private Texture2D? _texture;

    public bool HasColor { get; private set; }

    public bool HasEmission { get; private set; }

    public bool HasTexture { get; private set; }

    /// <summary>True when nothing is overridden.</summary>
    public bool IsEmpty => !HasColor && !HasEmission && !HasTexture;

    public Color Color => _color;

    public Color Emission => _emission;

    public Texture2D? Texture => _texture;

    public void SetColor(Color color)
    {
        _color = color;
        HasColor = true;
    }

    public void SetEmission(Color emission)
    {
        _emission = emission;
        HasEmission = true;
    }

    /// <summary>Overrides the main texture; null is an override too (draw without a texture).</summary>
    public void SetTexture(Texture2D? texture)
    {
        _texture = texture;
        HasTexture = true;
    }

    public void Clear()
    {
        HasColor = HasEmission = HasTexture = false;
        _texture = null;
    }

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        _color = source._color;
        _emission = source._emission;
        _texture = source._texture;
        HasColor = source.HasColor;
        HasEmission = source.HasEmission;
        HasTexture = source.HasTexture;
    }
}
