namespace Bonebrew.Engine.Rendering;

/// <summary>
/// Something drawn in the world. While enabled on an active object it is listed in its scene's
/// <see cref="RenderWorld"/>, so the desktop walks flat lists and never the scene tree. The object's
/// <see cref="SceneObject.Layer"/> is matched against a camera's culling mask.
/// </summary>
public abstract class Renderer : Component, IRenderListed
{
    int IRenderListed.RenderListIndex { get; set; } = -1;

    /// <summary>The world this renderer is listed in, or null while disabled.</summary>
    public RenderWorld? World { get; private set; }

    /// <summary>Order of registration, a stable tie-breaker for sorting.</summary>
    internal long Sequence { get; private set; }

    protected internal sealed override void OnEnable()
    {
        var world = RenderWorld.Of(SceneObject);
        if (world != null)
        {
            Sequence = world.NextSequence();
            World = world;
            AddTo(world);
        }

        OnRendererEnabled();
    }

    protected internal sealed override void OnDisable()
    {
        World?.Unlist(this);
        World = null;
        OnRendererDisabled();
    }

    internal void MoveTo(RenderWorld world)
    {
        World?.Unlist(this);
        Sequence = world.NextSequence();
        World = world;
        AddTo(world);
    }

    /// <summary>After listing, for renderers that start something when enabled.</summary>
    internal virtual void OnRendererEnabled()
    {
    }

    internal virtual void OnRendererDisabled()
    {
    }

    internal abstract void AddTo(RenderWorld world);

    internal abstract void RemoveFrom(RenderWorld world);
}
