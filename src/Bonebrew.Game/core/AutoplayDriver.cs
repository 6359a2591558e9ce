using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Ads;
using Bonebrew.Game.Character;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Core;

/// <summary>
/// The built-in bot: dismisses the level-start panel and, after an end, closes the end panel so the
/// next level loads (delays in real seconds, so it also works while paused). In play it walks the
/// hero through the same stick input a player's drag sends: towards the nearest enemy while the
/// army attacks, back to the own cauldron while it defends, and first to an ad pack by the start,
/// whose button it presses once. It sends the army to attack once the
/// level has run <see cref="attackAfter"/> seconds, as the orders key would. A fallen hero comes
/// back through the death popup's countdown, as it does for a player.
/// </summary>
public sealed class AutoplayDriver : Component
{
    /// <summary>Seconds before the start panel is dismissed.</summary>
    public float dismissDelay = 0.5f;

    /// <summary>Seconds an end panel stays before it is closed.</summary>
    public float closeDelay = 2f;

    public GameManager? gameManager;

    /// <summary>Level seconds after which the army is sent to attack. Default 12.</summary>
    public float attackAfter = 12f;

    /// <summary>How close the hero walks to its enemy before it stands and fights, in world units. Default 5.</summary>
    public float fightDistance = 5f;

    /// <summary>How close to its place before the own cauldron the hero stops, in world units. Default 1.5.</summary>
    public float homeDistance = 1.5f;

    /// <summary>Distance in front of the own cauldron the hero guards while defending. Default 4.</summary>
    public float guardDistance = 4f;

    /// <summary>Farthest from the hero an active ad pack at the start is walked to, in world units. Default 15.</summary>
    public float packReach = 15f;

    private bool _sentToAttack;
    private bool _packTried;
    private readonly List<ResourcePack> _packs = [];

    protected override void Update()
    {
        if (gameManager is not { State: GameState.Playing } manager || !GameTime.canProgressTime || !Controls.Enabled)
        {
            return;
        }

        var state = manager.LevelState;
        if (state.Player is not { } player || player.GetCharacter() is not { IsAvailable: true } hero)
        {
            return;
        }

        if (!_sentToAttack && GameTime.TimePassed >= attackAfter)
        {
            _sentToAttack = true;
            if (state.Team(TeamId.Player).orders != StrategyManager.Orders.Attack)
            {
                player.ToggleOrders();
            }
        }

        var at = hero.Transform.Position;
        Vector3 goal;
        float near;
        if (!_packTried && NearbyPack(manager, at) is { } pack)
        {
            // A player tries the ad pack by the start once: walk up and press its button.
            if (pack is { PlayerNear: true, uiPack: { } button })
            {
                _packTried = true;
                button.OnButton();
                return;
            }

            goal = pack.Transform.Position;
            near = 0f;
        }
        else if (state.Team(TeamId.Player).orders == StrategyManager.Orders.Attack && NearestEnemy(state, at) is { } enemy)
        {
            goal = enemy;
            near = fightDistance;
        }
        else if (state.Team(TeamId.Player).cauldron is { IsDestroyed: false } cauldron)
        {
            var forward = state.Level is { } level ? CameraPlacement.LevelForward(level) : MathX.Forward;
            goal = cauldron.Transform.Position + (forward * guardDistance);
            near = homeDistance;
        }
        else
        {
            return;
        }

        var way = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
        if (way.Length() <= near)
        {
            return;
        }

        Controls.SendInput(StickFor(way));
    }

    /// <summary>The stick input that walks along <paramref name="way"/> (world, ground plane) under the main camera.</summary>
    public static Vector2 StickFor(Vector3 way)
    {
        var forward = MathX.Forward;
        if (The.CameraManager?.GetMainCamera() is { } camera)
        {
            var f = MathX.Rotate(camera.Transform.Rotation, MathX.Forward);
            f = MathX.NormalizedOrZero(new Vector3(f.X, 0f, f.Z));
            if (f != Vector3.Zero)
            {
                forward = f;
            }
        }

        var right = new Vector3(forward.Z, 0f, -forward.X);
        var direction = MathX.NormalizedOrZero(way);
        return new Vector2(Vector3.Dot(direction, right), Vector3.Dot(direction, forward));
    }

    // The first active pack within reach while the level is young; none once it is past the attack time.
    private ResourcePack? NearbyPack(GameManager manager, Vector3 from)
    {
        if (GameTime.TimePassed >= attackAfter)
        {
            _packTried = true;
            return null;
        }

        _packs.Clear();
        manager.LvlController?.SceneObject.GetComponentsInChildren(_packs);
        foreach (var pack in _packs)
        {
            if (pack.active && pack.uiPack != null && Vector3.Distance(from, pack.Transform.Position) <= packReach)
            {
                return pack;
            }
        }

        return null;
    }

    private static Vector3? NearestEnemy(LevelState state, Vector3 from)
    {
        var units = state.Controller?.Units;
        if (units == null)
        {
            return null;
        }

        Vector3? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit.IsAvailable || unit.GetTeamId() != TeamId.EnemyValue || !unit.CanBeTargeted())
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(from, unit.Transform.Position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = unit.Transform.Position;
            }
        }

        if (best == null && state.Team(TeamId.Enemy).cauldron is { IsDestroyed: false } cauldron)
        {
            best = cauldron.Transform.Position;
        }

        return best;
    }

    protected override void OnEnable()
    {
        if (gameManager != null)
        {
            gameManager.LevelReady += OnLevelReady;
            gameManager.LevelEnded += OnLevelEnded;
        }
    }

    protected override void OnDisable()
    {
        if (gameManager != null)
        {
            gameManager.LevelReady -= OnLevelReady;
            gameManager.LevelEnded -= OnLevelEnded;
        }
    }

    private void OnLevelReady(Action dismiss)
    {
        Tweens.DelayedCall(dismissDelay, () => PressContinue(dismiss), unscaled: true);
    }

    private void OnLevelEnded(LevelResult result)
    {
        var manager = gameManager;
        if (manager != null)
        {
            Tweens.DelayedCall(closeDelay, () => PressContinue(manager.RestartLevel), unscaled: true);
        }
    }

    /// <summary>Presses the shown panel's continue button as a player would, or runs <paramref name="fallback"/> when no panel shows.</summary>
    private static void PressContinue(Action fallback)
    {
        if (VantorSpace.VantorAds.AdOnScreen)
        {
            // An ad covers the panel: a player waits for it to close first.
            Tweens.DelayedCall(0.5f, () => PressContinue(fallback), unscaled: true);
            return;
        }

        if (The.UIManager is { IsDestroyed: false, ActivePanel: UIConfirmPanel panel })
        {
            panel.Continue();
        }
        else
        {
            fallback();
        }
    }
}
