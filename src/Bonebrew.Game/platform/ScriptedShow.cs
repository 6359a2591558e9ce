namespace Bonebrew.Game.Platform;

/// <summary>How a scripted show goes.</summary>
public enum ScriptedShow
{
    /// <summary>Displayed, revenue, reward (rewarded ads), hidden.</summary>
    Complete,

    /// <summary>Displayed, then hidden before any reward.</summary>
    ClosedEarly,

    /// <summary>Fails to display.</summary>
    DisplayFails,

    /// <summary>Displayed, then nothing more: the close never comes.</summary>
    Never,

    /// <summary>Like <see cref="Complete"/>, but the reward and the close are reported twice.</summary>
    Twice,

    /// <summary>Displayed, hidden, and only then the reward.</summary>
    RewardAfterHidden,
}
