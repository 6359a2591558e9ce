namespace Bonebrew.Engine;

/// <summary>
/// A module that takes part in <see cref="Engine.Tick"/> at fixed points: input, the two ends of
/// every fixed step, after the per-frame work (where tweens run), after the late components (where
/// cameras and layout settle), and at the end of the frame. Global systems are added with
/// <see cref="Engine.AddSystem{T}"/>; per-scene systems (a physics world) come from
/// <see cref="Scene.GetSystem{T}"/> and end with their scene.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Order among systems at the same point; lower runs first. Default 0.</summary>
    public virtual int Order => 0;

    /// <summary>At the start of the frame, before any fixed step: poll input here.</summary>
    public virtual void Input()
    {
    }

    /// <summary>At the start of each fixed step, before the fixed-step components.</summary>
    public virtual void FixedStepBegin()
    {
    }

    /// <summary>At the end of each fixed step, after the fixed-step components.</summary>
    public virtual void FixedStepEnd()
    {
    }

    /// <summary>After the per-frame components, routines and async continuations.</summary>
    public virtual void AfterUpdate()
    {
    }

    /// <summary>After the late components.</summary>
    public virtual void AfterLateUpdate()
    {
    }

    /// <summary>At the very end of the frame, after destroyed objects were removed.</summary>
    public virtual void EndOfFrame()
    {
    }

    /// <summary>Once, when the system's scene is unloaded or the engine is disposed.</summary>
    public virtual void Shutdown()
    {
    }
}
