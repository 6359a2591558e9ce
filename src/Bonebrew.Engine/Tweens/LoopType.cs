namespace Bonebrew.Engine.Tweens;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart = 0,

    /// <summary>Play backward to the start, then forward again (each direction counts as one loop).</summary>
    Yoyo,

    /// <summary>
    /// Play forward again from where the last loop ended, moving the start and the end by the
    /// loop's change each time. Sequences treat it as <see cref="Restart"/>.
    /// </summary>
    Incremental,
}
