using Bonebrew.Game.Ai;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace AIBehaviour;

/// <summary>A leaf that moves an AI unit: its formation or guard point, and the turn toward the team facing.</summary>
public class AgentNode : Node
{
    /// <summary>Largest turn toward the team facing per frame, in degrees.</summary>
    public const float TurnStep = 3f;

    /// <summary>How long a unit waits after arriving before it turns, in seconds.</summary>
    public const float TurnDelay = 1f;

#pragma warning disable IDE1006 // The documented field names.
    protected readonly AIUnit aiUnit;
    protected Vector3 _destination;
#pragma warning restore IDE1006

    public AgentNode(AIUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        aiUnit = unit;
    }

    /// <summary>The formation or guard point last aimed at.</summary>
    public Vector3 LastDestination => _destination;

    public StrategyManager.Territory GetDefendTerritory() => AIUnit.GetDefendTerritory(aiUnit.GetTeamId());

    public StrategyManager.Territory GetAttackTerritory() => AIUnit.GetAttackTerritory(aiUnit.GetTeamId());

    /// <summary>The unit's place in its team's formation, or its waiting point; its spawn point when the level has no area.</summary>
    public Vector3 GetFormationPoint()
    {
        var controller = aiUnit.levelController;
        var area = aiUnit.GetTeamId() == TeamId.Enemy ? controller?.EnemyArea : controller?.PlayerArea;
        return area?.GetComponent<UnitAreaRoster>() is { } roster ? roster.GetPointForUnit(aiUnit) : aiUnit.GetSpawnedAtPoint();
    }

    /// <summary>Sends the unit to its formation point, a little off it so a crowd does not queue on one spot.</summary>
    public void FallbackToBase()
    {
        var point = GetFormationPoint();
        _destination = point;
        aiUnit.SetDestination(point + RandomOnGround(0.01f, 0.15f), 0f, GetDefendTerritory());
    }

    /// <summary>A point on the ground plane at a distance uniform in [min, max] from the origin.</summary>
    protected Vector3 RandomOnGround(float min, float max)
    {
        var random = aiUnit.random;
        var angle = random.Range(0f, MathF.Tau);
        var distance = random.Range(min, max);
        return new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
    }

    /// <summary>
    /// While standing still: wait <see cref="TurnDelay"/>, then turn toward the team facing by at most
    /// <see cref="TurnStep"/> degrees a frame; once facing it, start the wait again.
    /// </summary>
    protected static void TurnToTeamFacing(AIUnit unit, ref float rotateProgress, float deltaTime)
    {
        if (rotateProgress < TurnDelay)
        {
            rotateProgress += deltaTime;
            return;
        }

        var target = MathX.LookRotation(AIUnit.GetTeamFacing(unit.GetTeamId()));
        var current = unit.Transform.Rotation;
        var dot = MathF.Abs(Quaternion.Dot(current, target));
        var angle = 2f * MathF.Acos(MathF.Min(dot, 1f)) * (180f / MathF.PI);
        if (angle <= 0.01f || dot > 0.999999f)
        {
            rotateProgress = 0f;
            return;
        }

        var t = MathF.Min(1f, TurnStep / angle);
        unit.Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(current, target, t));
    }
}
