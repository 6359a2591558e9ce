namespace Bonebrew.Game.Units;

/// <summary>
/// What one delivery of effects did to its receiver, read by the attacker's feedback effects.
/// <see cref="statusEffects"/> is the receiver's own list, by reference. The default value is the
/// result of a delivery to a dead receiver: nothing taken, no receiver.
/// </summary>
public readonly record struct EffectResult(int damageTaken, Unit? receiver, IReadOnlyList<StatusEffect>? statusEffects)
{
    /// <summary>The result of a delivery that reached no living receiver.</summary>
    public static readonly EffectResult Empty = default;
}
