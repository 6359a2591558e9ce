namespace Bonebrew.Engine;

/// <summary>
/// One typed entry of a <see cref="KeyValueStore"/>. An entry keeps the type it was written with:
/// reading it as another type gives the caller's fallback, as a settings store on a phone does.
/// </summary>
public readonly record struct StoreValue
{
    private StoreValue(StoreValueKind kind, string? text, int integer, float number)
    {
        Kind = kind;
        Text = text;
        Integer = integer;
        Number = number;
    }

    public StoreValueKind Kind { get; }

    /// <summary>The text of a <see cref="StoreValueKind.String"/> entry, else null.</summary>
    public string? Text { get; }

    /// <summary>The value of a <see cref="StoreValueKind.Int"/> entry, else 0.</summary>
    public int Integer { get; }

    /// <summary>The value of a <see cref="StoreValueKind.Float"/> entry, else 0.</summary>
    public float Number { get; }

    public static StoreValue FromString(string value) => new(StoreValueKind.String, value, 0, 0f);

    public static StoreValue FromInt(int value) => new(StoreValueKind.Int, null, value, 0f);

    public static StoreValue FromFloat(float value) => new(StoreValueKind.Float, null, 0, value);
}
