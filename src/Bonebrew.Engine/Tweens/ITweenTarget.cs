namespace Bonebrew.Engine.Tweens;

/// <summary>
/// A tween target that can die. A tween whose target reports <see cref="IsAlive"/> false stops
/// quietly before writing to it again (its on-kill callback still runs, its on-complete does not).
/// Scene objects, components and transforms are recognised without implementing it.
/// </summary>
public interface ITweenTarget
{
    /// <summary>False once the target is destroyed and must not be written to.</summary>
    bool IsAlive { get; }
}
