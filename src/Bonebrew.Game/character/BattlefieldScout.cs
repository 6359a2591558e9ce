using Bonebrew.Engine.Input;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Character;

/// <summary>
/// Stands in for the player character until it exists: an invisible anchor that the follow camera
/// follows, steered like a joystick by a held drag (the mouse, or WASD and the arrows on the
/// desktop) across the level, and a key that sends the player's army to attack or calls it back.
/// </summary>
public sealed class BattlefieldScout : Component
{
    private Vector4 _bounds;
    private Vector3 _forward = MathX.Forward;
    private bool _placed;

    /// <summary>Top speed over the ground at a full drag, in world units per second. Default 30.</summary>
    public float speed = 30f;

    /// <summary>Drag distance that still does nothing, in pixels. Default 12.</summary>
    public float deadZone = 12f;

    /// <summary>Drag distance that gives the top speed, in pixels. Default 140.</summary>
    public float fullDrag = 140f;

    /// <summary>The key that toggles the player's army between attack and defend. Default Space.</summary>
    public Key ordersKey = Key.Space;

    /// <summary>The order the player's army was last given.</summary>
    public StrategyManager.Orders Orders => Strategy?.GetOrders(TeamId.Player) ?? StrategyManager.Orders.Defend;

    private static StrategyManager? Strategy => The.GameManager?.GetComponent<StrategyManager>();

    protected override void OnEnable() => GameEvents.OnGameLoaded += OnGameLoaded;

    protected override void OnDisable() => GameEvents.OnGameLoaded -= OnGameLoaded;

    private void OnGameLoaded()
    {
        if (The.GameManager?.CurrentLevel is not { } level)
        {
            return;
        }

        var spawn = CameraPlacement.FindObject(level, LevelObjectKind.PlayerSpawn, -1)
            ?? CameraPlacement.FindObject(level, LevelObjectKind.Cauldron, 0);
        PlaceIn(level, spawn?.Position ?? level.Transform.Position);
    }

    /// <summary>Stands the anchor on <paramref name="position"/> inside <paramref name="level"/> and makes it the follow camera's target.</summary>
    public void PlaceIn(Level level, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(level);
        _bounds = level.Bounds;
        _forward = CameraPlacement.LevelForward(level);
        _placed = true;
        Transform.Position = Clamp(position);
        The.CameraManager?.SetFollowTarget(Transform);
    }

    protected override void Update()
    {
        if (!_placed)
        {
            return;
        }

        if (Input.GetKeyDown(ordersKey) && GameTime.canProgressTime && Strategy is { } strategy)
        {
            strategy.SetOrders(TeamId.Player, strategy.GetOrders(TeamId.Player) == StrategyManager.Orders.Attack ? StrategyManager.Orders.Defend : StrategyManager.Orders.Attack);
        }

        var fingers = Input.Fingers;
        for (var i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            if (finger.FingerId != 0 || !finger.IsActive || finger.StartedOverInterface)
            {
                continue;
            }

            Steer(finger.Position - finger.StartPosition, Time.UnscaledDeltaTime);
        }
    }

    /// <summary>Moves the anchor for a drag of <paramref name="drag"/> pixels (screen y down) held for <paramref name="seconds"/>.</summary>
    public void Steer(Vector2 drag, float seconds)
    {
        var length = drag.Length();
        if (!(length > deadZone) || !(seconds > 0))
        {
            return;
        }

        var tilt = MathX.Clamp01((length - deadZone) / MathF.Max(fullDrag - deadZone, 1f));
        var direction = drag / length;

        // The camera looks up the level from behind the player's base: screen up (y down on
        // screen) is the level's forward, screen right its right.
        var right = new Vector3(_forward.Z, 0f, -_forward.X);
        var step = ((right * direction.X) - (_forward * direction.Y)) * (speed * tilt * seconds);
        Transform.Position = Clamp(Transform.Position + step);
    }

    private Vector3 Clamp(Vector3 position) => new(
        Math.Clamp(position.X, _bounds.X, MathF.Max(_bounds.X, _bounds.Z)),
        position.Y,
        Math.Clamp(position.Z, _bounds.Y, MathF.Max(_bounds.Y, _bounds.W)));
}
