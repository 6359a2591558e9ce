using Bonebrew.Game.Core;

namespace Bonebrew.Game.Units;

/// <summary>
/// The base of the aura appliers: it delivers an ability's effects to the targets it finds, once
/// at its first update and then once per period. Implementers keep the order: <see cref="Init"/>
/// before the first <see cref="Apply"/>, <see cref="GetTargets"/> inside each <see cref="Apply"/>.
/// </summary>
public abstract class EffectApplier : IUpdatable
{
#pragma warning disable IDE1006 // The documented field name.
    /// <summary>The target the applier was created (or last restarted) for.</summary>
    protected ITargetable _initalTarget;
#pragma warning restore IDE1006

    protected EffectApplier(ITargetable initialTarget)
    {
        ArgumentNullException.ThrowIfNull(initialTarget);
        _initalTarget = initialTarget;
    }

    public ITargetable InitialTarget => _initalTarget;

    /// <summary>Aims the applier at <paramref name="initialTarget"/> afresh, as if it had just been made for it.</summary>
    protected void Retarget(ITargetable initialTarget)
    {
        ArgumentNullException.ThrowIfNull(initialTarget);
        _initalTarget = initialTarget;
    }

    /// <summary>The first update's set-up; delivers at once.</summary>
    public abstract void Init();

    /// <summary>Who receives the next delivery; the list is the applier's own and reused.</summary>
    public abstract IReadOnlyList<ITargetable> GetTargets();

    /// <summary>One delivery to every target.</summary>
    public abstract void Apply();

    public abstract void GameUpdate(float deltaTime);
}
