using Bonebrew.Game.Ai;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.World;

/// <summary>
/// Sets the faction looks under its object once the level has loaded, from the territory volume it
/// stands in: the player's ground shows the player's look, the enemy's the enemy's, neutral ground
/// the neutral one. Outside every volume the authored look stays.
/// </summary>
public sealed class TerritoryLook : Component
{
    private static readonly List<TerritoryVolume> s_volumes = [];
    private Action? _apply;

    private LevelState? _state;

    /// <summary>The level whose territories are read; the level's controller when not set.</summary>
    public LevelController? controller;

    /// <summary>The faction last applied, or null before the level loaded or outside every territory.</summary>
    public Faction? Applied { get; private set; }

    /// <summary>The faction that holds a territory; null for <c>Invalid</c>.</summary>
    public static Faction? FactionOf(StrategyManager.Territory territory) => territory switch
    {
        StrategyManager.Territory.Player or StrategyManager.Territory.AroundPlayer => Faction.Player,
        StrategyManager.Territory.Neutral => Faction.Neutral,
        StrategyManager.Territory.Enemy => Faction.Enemy,
        _ => null,
    };

    /// <summary>Reads the territory under the object and switches every look below it to its faction.</summary>
    public void Apply()
    {
        var level = controller ?? _state?.Controller;
        if (level == null)
        {
            return;
        }

        var at = Transform.Position;
        TerritoryVolume.Read(level, s_volumes);
        foreach (var volume in s_volumes)
        {
            if (volume.Contains(at) && FactionOf(volume.territory) is { } faction)
            {
                Applied = faction;
                Corruptibles.CorruptAll(SceneObject, faction);
                return;
            }
        }
    }

    protected override void Awake() => _state = LevelState.Current;

    protected override void OnEnable() => GameEvents.OnGameLoaded += _apply ??= Apply;

    protected override void OnDisable()
    {
        if (_apply != null)
        {
            GameEvents.OnGameLoaded -= _apply;
        }
    }
}
