namespace VantorSpace;

/// <summary>How a localised label's text is cased.</summary>
public enum TextTransformation
{
    AsIs = 0,
    ToLower = 1,
    ToUpper = 2,
}
