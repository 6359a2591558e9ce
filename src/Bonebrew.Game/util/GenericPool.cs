namespace Bonebrew.Game.Util;

/// <summary>The operations every pool offers, whatever its component type.</summary>
public abstract class GenericPool
{
    /// <summary>The component type the pool hands out.</summary>
    public abstract Type ComponentType { get; }

    /// <summary>Takes back every handed-out instance, last handed out first; entries whose instance is gone are dropped.</summary>
    public abstract void ResetPool();

    /// <summary>Drops spare entries whose instance is gone and destroys spares past their expiry.</summary>
    public abstract void CleanPool();
}
