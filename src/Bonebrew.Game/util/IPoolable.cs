namespace Bonebrew.Game.Util;

/// <summary>Told by <see cref="PoolManager"/> when a pooled instance is handed out and taken back.</summary>
public interface IPoolable
{
    /// <summary>Just handed out, already active.</summary>
    void OnSpawn();

    /// <summary>Just taken back, already parented under the pool holder and inactive.</summary>
    void OnReturn();
}
