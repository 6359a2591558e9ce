using Bonebrew.Game.Ai;
using Bonebrew.Game.Units;

namespace AIBehaviour;

/// <summary>
/// The tree an AI unit runs, built once from its behaviour type: the three common guards (state,
/// summoning grace, stun), then the fighting and base branches of fighters, the post of guards, or
/// the work cycle of workers. Every composite is a selector.
/// </summary>
public sealed class UnitBehaviourTree : BehaviourTree
{
    private AIUnit? _aiUnit;

    public AIUnit Unit => _aiUnit ??= GetComponent<AIUnit>() ?? throw new InvalidOperationException($"`{SceneObject.Name}` has a unit behaviour tree but no `{nameof(AIUnit)}`.");

    /// <summary>The type the tree was built for.</summary>
    public BehaviourType Type { get; private set; }

    /// <summary>Builds the tree for <paramref name="type"/> and stores it; a worker type on a unit that is not a worker gets the fighter tree.</summary>
    public void SetupTree(BehaviourType type)
    {
        var unit = Unit;
        Type = type;
        var root = new Selector(
        [
            new StateCheckBehaviour(unit),
            new JustSummonedBehaviour(unit),
            new StunCheckBehaviour(unit),
        ]);
        switch (type)
        {
            case BehaviourType.Guard:
                root.Add(new Selector([new AttackBehaviour(unit), new GoToTargetBehaviour(unit)]));
                root.Add(new GuardBehaviour(unit));
                break;
            case BehaviourType.Miner or BehaviourType.Follower when unit is AIWorker worker:
                root.Add(new Selector([new FleeBehaviour(worker), new WorkAtWorkplaceBehaviour(worker), new GoToWorkBehaviour(worker)]));
                break;
            default:
                root.Add(new Selector([new AttackBehaviour(unit), new GoToTargetBehaviour(unit)]));
                root.Add(new Selector([new MoveToAttackBaseBehaviour(unit), new DefendBaseBehaviour(unit)]));
                break;
        }

        Setup(root);
    }

    protected override void Awake() => _aiUnit = GetComponent<AIUnit>();
}
