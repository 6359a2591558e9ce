namespace Bonebrew.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the screen; canvas units are scaled from a reference resolution.</summary>
    ScreenSpace,

    /// <summary>A flat rect in the world, placed by the canvas object's transform.</summary>
    WorldSpace,
}
