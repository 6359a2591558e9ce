namespace AIBehaviour;

/// <summary>
/// Evaluates its children in order until one fails. A running child does not stop the sequence:
/// the sequence runs when any child ran, and succeeds when all succeeded (an empty one succeeds).
/// </summary>
public class Sequence : Node
{
    public Sequence()
    {
    }

    public Sequence(List<Node> children)
        : base(children)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        var anyRunning = false;
        for (var i = 0; i < children.Count; i++)
        {
            switch (children[i].Evaluate(deltaTime))
            {
                case State.Running:
                    anyRunning = true;
                    break;
                case State.Failure:
                    state = State.Failure;
                    return state;
            }
        }

        state = anyRunning ? State.Running : State.Success;
        return state;
    }
}
