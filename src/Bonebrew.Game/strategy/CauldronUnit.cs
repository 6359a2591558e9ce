using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// A team's base. Its fall ends the level: every popup closes, the tower camera shows it at once,
/// after <see cref="ExplosionDelay"/> seconds its destroyed stage shows with the explosion, and
/// after a further <see cref="EndDelay"/> seconds the level ends, as a victory exactly when the
/// cauldron was the enemy's. The level clock keeps running through the sequence; when the level
/// has already ended (the timer ran out first), the fall ends nothing.
/// </summary>
public class CauldronUnit : TowerUnit
{
    /// <summary>Seconds from the fall to the explosion.</summary>
    public const float ExplosionDelay = 0.1f;

    /// <summary>Seconds from the explosion to the end of the level.</summary>
    public const float EndDelay = 1.5f;

    /// <summary>The key of the explosion sound.</summary>
    public const string ExplosionSound = "cauldronExplosion";

    private Action? _explode;
    private Action? _end;

    /// <summary>Raised at the explosion with the cauldron and <see cref="ExplosionSound"/>.</summary>
    public static event Action<CauldronUnit, string>? ExplosionSoundRequested;

    public override bool IsCauldron => true;

    /// <summary>Whether the explosion has shown.</summary>
    public bool Exploded { get; private set; }

    /// <summary>Whether this cauldron's fall started the level's end sequence.</summary>
    public bool EndsLevel { get; private set; }

    /// <summary>Until it explodes, a fallen cauldron keeps its last standing stage, so the explosion is what shows it destroyed.</summary>
    public override void UpdateVisualStage()
    {
        if (Health > 0 || Exploded || Stages is not { Count: > 1 } stages)
        {
            base.UpdateVisualStage();
            return;
        }

        stages.SetStage(stages.Count - 2);
    }

    protected override void OnKilled()
    {
        base.OnKilled();
        var manager = The.GameManager;
        if (manager == null || manager.IsDestroyed || manager.Result != null || manager.IsEnding)
        {
            // Nothing left to end: show the ruin at once.
            Explode();
            return;
        }

        EndsLevel = true;
        manager.PreLevelEnded();
        The.CameraManager?.FocusTower(Transform.Position);
        Tweens.Sequence()
            .AppendInterval(ExplosionDelay)
            .AppendCallback(_explode ??= Explode)
            .AppendInterval(EndDelay)
            .AppendCallback(_end ??= EndLevel);
    }

    private void Explode()
    {
        if (Exploded)
        {
            return;
        }

        Exploded = true;
        if (Stages is { Count: > 0 } stages)
        {
            stages.SetStage(stages.Count - 1);
        }

        ExplosionSoundRequested?.Invoke(this, ExplosionSound);
    }

    private void EndLevel()
    {
        if (The.GameManager is { IsDestroyed: false } manager)
        {
            // The first end wins: a timer that ran out during the sequence has already ended the level.
            manager.OnLevelEnded(Team == TeamId.Enemy, string.Empty);
        }
    }
}
