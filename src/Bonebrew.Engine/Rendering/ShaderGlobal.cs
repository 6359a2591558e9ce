using System.Numerics;

namespace Bonebrew.Engine.Rendering;

/// <summary>
/// One global shader value: its name, its kind and its value. Floats sit in <see cref="Value"/>.X,
/// colours as (r, g, b, a).
/// </summary>
public readonly record struct ShaderGlobal(string Name, ShaderGlobalKind Kind, Vector4 Value, Texture2D? Texture)
{
    public float Float => Value.X;

    public Color Color => Color.FromVector4(Value);
}
