/*
 * Pins down how Selector and Sequence combine the states of their children, and how many children
 * they evaluate on the way. ScriptedLeaf returns a fixed state and writes its name into a shared
 * journal, so a test can check both the result and where evaluation stopped.
 */
using AIBehaviour;

namespace Bonebrew.Game.Tests.Ai;

public sealed class BehaviourTreeTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the journal starts empty.
    /// </summary>
    private readonly List<string> _evaluated = [];

    [Fact]
    public void SelectorStopsAtTheFirstChildThatRuns()
    {
        var selector = new Selector([Leaf("a", Node.State.Failure), Leaf("b", Node.State.Running), Leaf("c", Node.State.Success)]);
        Assert.Equal(Node.State.Running, selector.Evaluate(0.1f));
        Assert.Equal(["a", "b"], _evaluated);
        Assert.Equal(Node.State.Running, selector.state);
    }

    /// <summary>
    /// A plain Node counts as failed, and a selector without children fails too, whereas an empty
    /// sequence succeeds.
    /// </summary>
    [Fact]
    public void SelectorOfPlainNodesFails()
    {
        var selector = new Selector([new Node(), new Node()]);
        Assert.Equal(Node.State.Failure, selector.Evaluate(0.1f));
        Assert.Equal(Node.State.Failure, new Selector().Evaluate(0.1f));
    }

    /// <summary>
    /// A running child does not stop the sequence, but it keeps the result from being Success.
    /// Running, Success, Failure evaluates all three and ends as Failure, while a leading Failure
    /// stops after one.
    /// </summary>
    [Theory]
    [InlineData(new[] { Node.State.Running, Node.State.Success, Node.State.Failure }, Node.State.Failure, 3)]
    [InlineData(new[] { Node.State.Success, Node.State.Running }, Node.State.Running, 2)]
    [InlineData(new[] { Node.State.Success, Node.State.Success }, Node.State.Success, 2)]
    [InlineData(new[] { Node.State.Failure, Node.State.Success }, Node.State.Failure, 1)]
    [InlineData(new Node.State[0], Node.State.Success, 0)]
    public void SequenceRunsOnPastRunningChildrenAndStopsAtFailure(Node.State[] results, Node.State expected, int evaluatedCount)
    {
        var children = new List<Node>();
        for (var i = 0; i < results.Length; i++)
        {
            children.Add(Leaf(i.ToString(System.Globalization.CultureInfo.InvariantCulture), results[i]));
        }

        var sequence = new Sequence(children);
        Assert.Equal(expected, sequence.Evaluate(0.1f));
        Assert.Equal(evaluatedCount, _evaluated.Count);
    }

    /// <summary>
    /// Add both links the child back to its parent and keeps the given order, which is the order of
    /// evaluation.
    /// </summary>
    [Fact]
    public void AttachSetsParentsInOrder()
    {
        var root = new Selector();
        var a = new Node();
        var b = new Node();
        root.Add([a, b]);
        Assert.Same(root, a.parent);
        Assert.Equal([a, b], root.children);
    }

    private ScriptedLeaf Leaf(string name, Node.State result) => new(name, result, _evaluated);

    private sealed class ScriptedLeaf(string name, Node.State result, List<string> journal) : Node
    {
        public override State Evaluate(float deltaTime)
        {
            // Recorded on evaluation, not on creation, so a skipped child leaves no entry.
            journal.Add(name);
            return result;
        }
    }
}
