namespace Bonebrew.Engine.Rendering;

/// <summary>Something a <see cref="RenderWorld"/> lists; the slot makes removal O(1).</summary>
internal interface IRenderListed
{
    /// <summary>Position in the world's list, or -1 when not listed.</summary>
    int RenderListIndex { get; set; }
}
