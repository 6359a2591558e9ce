using Bonebrew.Game.Ai;

namespace AIBehaviour;

/// <summary>Holds a new unit idle through its first second (about one second and a frame).</summary>
public sealed class JustSummonedBehaviour : AgentNode
{
    /// <summary>How long a new unit stands idle, in seconds.</summary>
    public const float GraceTime = 1f;

    private float _timeSinceSummoned;

    public JustSummonedBehaviour(AIUnit unit)
        : base(unit)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        var result = _timeSinceSummoned > GraceTime ? State.Failure : State.Success;
        _timeSinceSummoned += deltaTime;
        return result;
    }
}
