namespace Bonebrew.Engine.Input;

/// <summary>
/// Shorthand for the current engine's <see cref="InputSystem"/>. Reading keys or fingers without an
/// input system answers "nothing held"; subscribing to an event without one throws, since the
/// handler would never run.
/// </summary>
public static class Input
{
    /// <summary>The current engine's input system, or null.</summary>
    public static InputSystem? System => Engine.Current?.GetSystem<InputSystem>();

    /// <inheritdoc cref="InputSystem.FingerDown"/>
    public static event Action<Touch> FingerDown
    {
        add => Require().FingerDown += value;
        remove => Remove(value, static (s, v) => s.FingerDown -= v);
    }

    /// <inheritdoc cref="InputSystem.FingerUpdate"/>
    public static event Action<Touch> FingerUpdate
    {
        add => Require().FingerUpdate += value;
        remove => Remove(value, static (s, v) => s.FingerUpdate -= v);
    }

    /// <inheritdoc cref="InputSystem.FingerTap"/>
    public static event Action<Touch> FingerTap
    {
        add => Require().FingerTap += value;
        remove => Remove(value, static (s, v) => s.FingerTap -= v);
    }

    /// <inheritdoc cref="InputSystem.FingerUp"/>
    public static event Action<Touch> FingerUp
    {
        add => Require().FingerUp += value;
        remove => Remove(value, static (s, v) => s.FingerUp -= v);
    }

    /// <inheritdoc cref="InputSystem.Fingers"/>
    public static IReadOnlyList<Touch> Fingers => System?.Fingers ?? [];

    public static bool GetKey(Key key) => System?.GetKey(key) ?? false;

    public static bool GetKeyDown(Key key) => System?.GetKeyDown(key) ?? false;

    public static bool GetKeyUp(Key key) => System?.GetKeyUp(key) ?? false;

    private static InputSystem Require() =>
        System ?? throw new InvalidOperationException("No input system is running: add one with engine.AddSystem(new InputSystem(source)) before subscribing to finger events.");

    private static void Remove(Action<Touch> handler, Action<InputSystem, Action<Touch>> detach)
    {
        // Removing after the engine is gone is harmless: there is nothing left to detach from.
        var system = System;
        if (system != null)
        {
            detach(system, handler);
        }
    }
}
