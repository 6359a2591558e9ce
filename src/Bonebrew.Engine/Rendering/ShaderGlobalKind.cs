namespace Bonebrew.Engine.Rendering;

/// <summary>What a global shader value holds.</summary>
public enum ShaderGlobalKind
{
    /// <summary>Named (an id was asked for) but never set.</summary>
    None = 0,
    Float = 1,
    Vector = 2,
    Color = 3,
    Texture = 4,
}
