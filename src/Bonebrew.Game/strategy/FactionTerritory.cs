using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// A territory volume of the level. A unit of the player's team walking into the <c>Enemy</c>
/// territory calls up the enemy's defence, each time it enters; an enemy unit walking into the
/// <c>Neutral</c> territory sounds the warning. Every other entry does nothing.
/// </summary>
public sealed class FactionTerritory : Component, ITriggerListener
{
    /// <summary>The key of the warning played when an enemy nears.</summary>
    public const string WarningSound = "warningEnemyIsNear";

    /// <summary>Edge length of a volume whose level entry gives no size, in world units.</summary>
    public const float DefaultSize = 10f;

    /// <summary>Which territory this volume marks.</summary>
    public StrategyManager.Territory territory;

    /// <summary>The manager told of invasions; the level's, given when the volume is attached.</summary>
    public StrategyManager? strategy;

    /// <summary>Raised with the territory and <see cref="WarningSound"/> when an enemy unit enters neutral ground.</summary>
    public static event Action<FactionTerritory, string>? SoundRequested;

    /// <summary>How many entries called up the enemy's defence.</summary>
    public int DefenceCalls { get; private set; }

    /// <summary>How many entries sounded the warning.</summary>
    public int Warnings { get; private set; }

    /// <summary>
    /// Makes a level marker a territory volume: a trigger box of the marker's <c>size</c> setting
    /// (x, y, z in world units; <see cref="DefaultSize"/> on every side without one), centred on it.
    /// </summary>
    public static FactionTerritory AttachTo(LevelObject marker, StrategyManager.Territory territory, StrategyManager? strategy = null)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var volume = marker.GetComponent<FactionTerritory>() ?? marker.SceneObject.AddComponent<FactionTerritory>();
        volume.territory = territory;
        volume.strategy ??= strategy;
        if (marker.GetComponent<BoxCollider>() == null)
        {
            var box = marker.SceneObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            var size = ReadSize(marker);
            box.Size = size;
            box.Center = new Vector3(0, size.Y / 2f, 0);
        }

        return volume;
    }

    /// <summary>A unit entering the volume; see the type's summary.</summary>
    public void OnUnitEntered(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var team = unit.GetTeamId();
        if (territory == StrategyManager.Territory.Enemy && team == TeamId.Player)
        {
            DefenceCalls++;
            strategy?.OnEnterEnemyTerritory();
        }
        else if (territory == StrategyManager.Territory.Neutral && team == TeamId.Enemy)
        {
            Warnings++;
            SoundRequested?.Invoke(this, WarningSound);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        // Only the bodies of units count: the hero, projectiles and other volumes pass unheard.
        if (other?.GetComponentInParent<Unit>() is { } unit)
        {
            OnUnitEntered(unit);
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }

    // Checked when the level loaded: every side finite and above 0.
    private static Vector3 ReadSize(LevelObject marker) => marker.Settings.size ?? new Vector3(DefaultSize);
}
