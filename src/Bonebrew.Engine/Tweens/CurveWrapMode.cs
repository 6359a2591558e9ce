namespace Bonebrew.Engine.Tweens;

/// <summary>How an <see cref="AnimationCurve"/> reads times before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Hold the first or last key's value.</summary>
    Clamp = 0,

    /// <summary>Repeat the curve.</summary>
    Loop,

    /// <summary>Repeat the curve, every other pass backward.</summary>
    PingPong,
}
