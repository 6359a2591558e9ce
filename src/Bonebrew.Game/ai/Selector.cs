namespace AIBehaviour;

/// <summary>Tries its children in order; the first that runs or succeeds decides, the rest wait for the next frame.</summary>
public class Selector : Node
{
    public Selector()
    {
    }

    public Selector(List<Node> children)
        : base(children)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        // PERF: an index loop; trees are evaluated for every unit every frame.
        for (var i = 0; i < children.Count; i++)
        {
            var result = children[i].Evaluate(deltaTime);
            if (result != State.Failure)
            {
                state = result;
                return result;
            }
        }

        state = State.Failure;
        return state;
    }
}
