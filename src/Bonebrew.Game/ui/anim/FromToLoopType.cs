namespace Bonebrew.Game.UI.Anim;

/// <summary>How a from-to animation loops: back and forth, or from the start again.</summary>
public enum FromToLoopType
{
    Yoyo = 0,
    Restart = 1,
}
