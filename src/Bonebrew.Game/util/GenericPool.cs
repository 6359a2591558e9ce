namespace Bonebrew.Game.Util;

/// <summary>The operations every pool offers, whatever its component type.</summary>
public abstract class GenericPool
{
    /// <summary>The component type the pool hands out.</summary>
    public abstract Type ComponentType { get; }

    /// <summary>Takes back every handed-out instance, last handed out first; entries whose instance is gone are dropped.</summary>
    public abstract void ResetPool();

    /// <summary>
    /// Takes back <paramref name="instance"/> when it is one of this pool's handed-out instances,
    /// whatever static type the caller holds it as; anything else is ignored.
    /// </summary>
    public abstract void ReturnComponent(Component instance);

    /// <summary>Drops spare entries whose instance is gone and destroys spares past their expiry.</summary>
    public abstract void CleanPool();
}
