namespace VantorSpace;

/// <summary>The player's answer to the consent popup.</summary>
public enum ConsentAnswer
{
    NotAsked = -1,
    Declined = 0,
    Given = 1,
}
