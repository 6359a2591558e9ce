namespace Bonebrew.Engine;

/// <summary>Hears changes of a transform's world placement (see <see cref="Transform.ChangeListener"/>).</summary>
internal interface ITransformListener
{
    /// <summary>The world placement of <paramref name="transform"/> changed; called once per change, also for changes through a parent.</summary>
    void OnTransformChanged(Transform transform);
}
