using System.Text.Json.Serialization;

namespace Bonebrew.Game.Strategy;

public partial class StrategyManager
{
    /// <summary>A unit's standing order; units only ever hold <see cref="Defend"/> or <see cref="Attack"/>.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<Orders>))]
    public enum Orders
    {
        Defend = 0,
        Attack = 1,

        /// <summary>Only in a scenario wave: spawned attacking, and every living enemy unit attacks.</summary>
        AllAttack = 2,

        /// <summary>Only in a scenario wave: spawned defending, and every living enemy unit defends.</summary>
        AllDefend = 3,
    }

    /// <summary>The named regions of a level.</summary>
    public enum Territory
    {
        Invalid = 0,
        Player = 1,
        Neutral = 2,
        Enemy = 3,
        AroundPlayer = 4,
    }
}
