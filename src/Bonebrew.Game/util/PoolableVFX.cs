namespace Bonebrew.Game.Util;

/// <summary>
/// A pooled visual effect: active while handed out, inactive while spare, and back in its
/// template's pool by itself once its particles have stopped.
/// </summary>
/// <remarks>TODO: the bone it is placed on (<c>applicationBone</c>) arrives with the character body.</remarks>
public class PoolableVFX : Component, IPoolable
{
#pragma warning disable IDE1006 // The documented field name.
    /// <summary>The template this instance came from, set by whoever spawned it; needed to return it.</summary>
    public Template? _prefab;
#pragma warning restore IDE1006

    public virtual void OnSpawn() => SceneObject.SetActive(true);

    public virtual void OnReturn() => SceneObject.SetActive(false);

    /// <summary>The particle system's stopped notification: returns this instance to its pool, if it knows its template.</summary>
    public void OnParticleSystemStopped()
    {
        if (_prefab != null)
        {
            PoolManager.Return(_prefab, this);
        }
    }
}
