using Bonebrew.Game.Core;

namespace AIBehaviour;

/// <summary>
/// Holds a unit's or animal's tree and evaluates it once per owner update. It is not subscribed to
/// the scene core: its owner calls <see cref="GameUpdate"/> at the right moment of its own update.
/// </summary>
public class BehaviourTree : Bonebrew.Engine.Component, IUpdatable
{
    protected Node? _root;

    public Node? Root => _root;

    public void Setup(Node root) => _root = root;

    public void GameUpdate(float deltaTime) => _root?.Evaluate(deltaTime);

    public void DrawGizmos() => _root?.DrawGizmos();
}
