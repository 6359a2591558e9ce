using Bonebrew.Game.Ai;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace AIBehaviour;

/// <summary>A worker that may not work (hit or targeted lately) gives up its slot and runs behind its own base.</summary>
public sealed class FleeBehaviour : WorkerNode
{
    /// <summary>How far behind its base a worker flees, in world units.</summary>
    public const float FleeDistance = 5f;

    private bool _initialized;

    public FleeBehaviour(AIWorker worker)
        : base(worker)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        if (aiUnit.CanWork() || (aiUnit.workplace == null && _initialized))
        {
            return State.Failure;
        }

        _initialized = true;
        aiUnit.StopWork();
        var controller = aiUnit.levelController;
        var team = aiUnit.GetTeamId();
        var home = team == TeamId.Enemy ? controller?.EnemyCauldron : controller?.PlayerCauldron;
        var origin = home?.Transform.Position ?? aiUnit.GetSpawnedAtPoint();
        var away = team == TeamId.Enemy ? MathX.Forward : MathX.Back;
        var random = aiUnit.random;
        var angle = random.Range(0f, MathF.Tau);
        var distance = random.Range(0f, 2f);
        var jitter = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
        aiUnit.SetDestination(origin + (away * FleeDistance) + jitter, 1f, StrategyManager.Territory.Invalid);
        return State.Success;
    }
}
