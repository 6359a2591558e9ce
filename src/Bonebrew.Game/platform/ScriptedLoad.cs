namespace Bonebrew.Game.Platform;

/// <summary>How a scripted load answers.</summary>
public enum ScriptedLoad
{
    /// <summary>Loaded at once.</summary>
    Fill,

    /// <summary>Fails at once: no ad to fill the request.</summary>
    NoFill,

    /// <summary>Fails at once with a network error.</summary>
    NetworkError,

    /// <summary>Never answers.</summary>
    Never,
}
