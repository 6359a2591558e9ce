/*
 * Decides which components get which frame hook, and runs the first Start of each. Component calls
 * Register when it becomes enabled and Unregister when that ends; the phases found for its type
 * pick the lists it enters. Registering also queues a component that has not started, and
 * RunStarts has to run before the phase methods for Start to precede the first update.
 */
namespace Bonebrew.Engine;

/// <summary>Keeps the per-phase lists of enabled components and the queue of components waiting for their start.</summary>
internal sealed class ComponentDispatcher
{
    private static readonly Action<Component> s_update = static c => c.Update();
    private static readonly Action<Component> s_lateUpdate = static c => c.LateUpdate();
    private static readonly Action<Component> s_fixedUpdate = static c => c.FixedUpdate();

    /// <summary>
    /// Each list reads and writes its own slot property, so one component can sit in all three at
    /// different positions.
    /// </summary>
    private readonly DispatchList _update = new(static c => c.UpdateSlot, static (c, s) => c.UpdateSlot = s);
    private readonly DispatchList _lateUpdate = new(static c => c.LateUpdateSlot, static (c, s) => c.LateUpdateSlot = s);
    private readonly DispatchList _fixedUpdate = new(static c => c.FixedUpdateSlot, static (c, s) => c.FixedUpdateSlot = s);
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _starting = [];

    public int UpdateCount => _update.Count;

    public void Register(Component component)
    {
        // StartQueued stops a component that is disabled and enabled again before RunStarts from
        // being queued twice.
        if (!component.HasStarted && !component.StartQueued)
        {
            component.StartQueued = true;
            _startQueue.Add(component);
        }

        var phases = component.Phases;
        if ((phases & DispatchPhases.Update) != 0)
        {
            _update.Add(component);
        }

        if ((phases & DispatchPhases.LateUpdate) != 0)
        {
            _lateUpdate.Add(component);
        }

        if ((phases & DispatchPhases.FixedUpdate) != 0)
        {
            _fixedUpdate.Add(component);
        }
    }

    public void Unregister(Component component)
    {
        var phases = component.Phases;
        if ((phases & DispatchPhases.Update) != 0)
        {
            _update.Remove(component);
        }

        if ((phases & DispatchPhases.LateUpdate) != 0)
        {
            _lateUpdate.Remove(component);
        }

        if ((phases & DispatchPhases.FixedUpdate) != 0)
        {
            _fixedUpdate.Remove(component);
        }
    }

    /// <summary>
    /// Starts every component that is waiting, including ones enabled by other starts. A component
    /// disabled before its start keeps waiting until it is enabled again.
    /// </summary>
    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // Works on a copy because a Start may enable other components, which appends to the
            // queue and would break the enumeration; the outer loop then picks those up.
            _starting.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var component in _starting)
            {
                // Cleared even when the start is skipped, so that enabling the component later
                // queues it again.
                component.StartQueued = false;
                if (!component.HasStarted && component.IsEnabledNow && !component.IsDestroyed)
                {
                    component.RunStart();
                }
            }

            _starting.Clear();
        }
    }

    public void RunFixedUpdate() => _fixedUpdate.Run(s_fixedUpdate);

    public void RunUpdate() => _update.Run(s_update);

    public void RunLateUpdate() => _lateUpdate.Run(s_lateUpdate);
}
