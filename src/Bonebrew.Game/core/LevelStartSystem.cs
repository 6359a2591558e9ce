namespace Bonebrew.Game.Core;

/// <summary>Reaches a pending <see cref="LevelStartPoint"/> at the start of a frame, before the engine reads input.</summary>
public sealed class LevelStartSystem : EngineSystem
{
    /// <summary>Before the input system, so that the level's first frame reads its input after the start.</summary>
    public override int Order => -2000;

    public override void Input() => LevelStartPoint.ReachPending();
}
