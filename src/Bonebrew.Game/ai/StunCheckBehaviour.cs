using Bonebrew.Game.Ai;
using Bonebrew.Game.Units;

namespace AIBehaviour;

/// <summary>A stunned unit stands still; once the stun ends the later behaviours give it its goal again.</summary>
public sealed class StunCheckBehaviour : AgentNode
{
    public StunCheckBehaviour(AIUnit unit)
        : base(unit)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        if (!aiUnit.HasActiveEffect(EffectType.Stun))
        {
            return State.Failure;
        }

        aiUnit.Stop();
        return State.Success;
    }
}
