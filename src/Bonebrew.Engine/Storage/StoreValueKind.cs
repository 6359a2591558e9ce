namespace Bonebrew.Engine;

/// <summary>The type a key-value store entry was written with.</summary>
public enum StoreValueKind
{
    String,
    Int,
    Float,
}
