namespace Bonebrew.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Triggers are reported like solid colliders (the default).</summary>
    Collide,

    /// <summary>Triggers are left out.</summary>
    Ignore,
}
