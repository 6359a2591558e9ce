using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>
/// What a held status effect does when another with the same <c>uid</c> arrives. The rule is read
/// from the held entry, not from the arriving one.
/// </summary>
[JsonConverter(typeof(JsonStringEnumConverter<Stacking>))]
public enum Stacking
{
    /// <summary>The arrival is added as a second, independent status effect.</summary>
    Ignore = 0,

    /// <summary>The held one restarts its duration.</summary>
    Refresh = 1,

    /// <summary>The held one is replaced when the arrival's value is greater, and restarts either way.</summary>
    Upgrade = 2,
}
