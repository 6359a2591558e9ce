namespace AIBehaviour;

/// <summary>
/// A behaviour-tree node. Every frame the tree is evaluated from its root again; a node that needs
/// continuity keeps it in its own fields. A plain node used as a leaf always fails.
/// </summary>
public class Node
{
    /// <summary>The result of a node's evaluation.</summary>
    public enum State
    {
        Running = 0,
        Success = 1,
        Failure = 2,
    }

    /// <summary>The result of the last evaluation (composites record it; leaves may).</summary>
    public State state;

    public Node? parent;

    public readonly List<Node> children = [];

    public Node()
    {
    }

    public Node(List<Node> children) => Add(children);

    /// <summary>Evaluates the node once; the base fails and changes nothing.</summary>
    public virtual State Evaluate(float deltaTime) => State.Failure;

    /// <summary>Debug drawing; the base draws nothing and asks every child in order.</summary>
    public virtual void DrawGizmos()
    {
        foreach (var child in children)
        {
            child.DrawGizmos();
        }
    }

    public void Attach(Node node)
    {
        node.parent = this;
        children.Add(node);
    }

    public void Add(Node child) => Attach(child);

    public void Add(List<Node> list)
    {
        foreach (var child in list)
        {
            Attach(child);
        }
    }
}
