/*
 * Fills a template catalogue with the builders that make unit bodies. Register walks the kinds in
 * UnitVisualKeys.All and then the pairs in s_definitionKeys, so a kind listed in both can be built
 * under two keys with one look. For each, BuilderFor turns the id into a build method, and the
 * registered callback holds that method together with the team from the key table. A new kind
 * therefore needs an entry in All and a case in BuilderFor, plus a pair in s_definitionKeys if a
 * definition names it by its own key.
 */
namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// Registers the visual template of every unit kind in <see cref="UnitVisualKeys.All"/>, keyed
/// <c>Unit_&lt;id&gt;</c>, each tinted for its own team (re-tint an instance with
/// <see cref="UnitBody.SetTeam"/>), plus the plain health bar and the pooled floating number.
/// </summary>
public static class UnitVisuals
{
    /// <summary>Registers every unit template with <paramref name="templates"/>.</summary>
    public static void Register(TemplateCatalogue templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var entry in UnitVisualKeys.All)
        {
            // Resolved here and not inside the callback, so an id without a builder throws during
            // registration and not when a body is first built.
            var build = BuilderFor(entry.Id);
            // The team picks the look where kinds share a builder: cauldron_player passes 0 and
            // cauldron_enemy passes 1 to the same Cauldron method.
            var team = entry.Team;
            templates.Register(entry.Key, root => build(root, team));
        }

        // The definitions name their bodies by these keys; each is the same look as its unit id.
        foreach (var (definitionKey, id) in s_definitionKeys)
        {
            var build = BuilderFor(id);
            // The pair carries no team, so it is read from the key table; Get throws
            // KeyNotFoundException for an id that is not in All.
            var team = UnitVisualKeys.Get(id).Team;
            templates.Register(definitionKey, root => build(root, team));
        }

        // These two take only the root object, as they have no team to bind, so their Build
        // methods are registered directly.
        templates.Register(UnitVisualKeys.HealthBar, UnitHealthBar.Build);
        templates.Register(UnitVisualKeys.FloatingNumber, FloatingNumber.Build);
    }

    /// <summary>
    /// Two classes named UnitVisualKeys meet here: the Units-qualified one gives the key a
    /// definition uses, the plain one gives the id in this namespace's table. Names can differ
    /// between them, as with PlayerCauldron and CauldronPlayer. Champion and Paladin have no pair,
    /// so this class registers them only as Unit_champion and Unit_paladin.
    /// </summary>
    private static readonly (string DefinitionKey, string Id)[] s_definitionKeys =
    [
        (Units.UnitVisualKeys.Pikeman, UnitVisualKeys.Pikeman),
        (Units.UnitVisualKeys.Archer, UnitVisualKeys.Archer),
        (Units.UnitVisualKeys.Berserker, UnitVisualKeys.Berserker),
        (Units.UnitVisualKeys.Shieldsman, UnitVisualKeys.Shieldsman),
        (Units.UnitVisualKeys.Miner, UnitVisualKeys.Miner),
        (Units.UnitVisualKeys.Follower, UnitVisualKeys.Follower),
        (Units.UnitVisualKeys.Skeleton, UnitVisualKeys.Skeleton),
        (Units.UnitVisualKeys.Demon, UnitVisualKeys.Demon),
        (Units.UnitVisualKeys.Hero, UnitVisualKeys.Hero),
        (Units.UnitVisualKeys.PlayerCauldron, UnitVisualKeys.CauldronPlayer),
        (Units.UnitVisualKeys.EnemyCauldron, UnitVisualKeys.CauldronEnemy),
        (Units.UnitVisualKeys.Footman, UnitVisualKeys.Footman),
        (Units.UnitVisualKeys.Javelineer, UnitVisualKeys.Javelineer),
        (Units.UnitVisualKeys.Guardsman, UnitVisualKeys.Guardsman),
        (Units.UnitVisualKeys.Mage, UnitVisualKeys.Mage),
        (Units.UnitVisualKeys.Watchtower, UnitVisualKeys.Watchtower),
        (Units.UnitVisualKeys.Knight, UnitVisualKeys.Knight),
        (Units.UnitVisualKeys.Crossbowman, UnitVisualKeys.Crossbowman),
        (Units.UnitVisualKeys.Priest, UnitVisualKeys.Priest),
    ];

    /// <summary>The builder of one kind; every id in the key table has one.</summary>
    private static Action<SceneObject, int> BuilderFor(string id) => id switch
    {
        UnitVisualKeys.Pikeman => PlayerUnitVisuals.Pikeman,
        UnitVisualKeys.Archer => PlayerUnitVisuals.Archer,
        UnitVisualKeys.Berserker => PlayerUnitVisuals.Berserker,
        UnitVisualKeys.Shieldsman => PlayerUnitVisuals.Shieldsman,
        UnitVisualKeys.Miner => PlayerUnitVisuals.Miner,
        UnitVisualKeys.Follower => PlayerUnitVisuals.Follower,
        UnitVisualKeys.Skeleton => PlayerUnitVisuals.Skeleton,
        UnitVisualKeys.Demon => PlayerUnitVisuals.Demon,
        UnitVisualKeys.Hero => PlayerUnitVisuals.Hero,
        UnitVisualKeys.CauldronPlayer or UnitVisualKeys.CauldronEnemy => BuildingVisuals.Cauldron,
        UnitVisualKeys.Footman => EnemyUnitVisuals.Footman,
        UnitVisualKeys.Crossbowman => EnemyUnitVisuals.Crossbowman,
        UnitVisualKeys.Javelineer => EnemyUnitVisuals.Javelineer,
        UnitVisualKeys.Guardsman => EnemyUnitVisuals.Guard,
        UnitVisualKeys.Mage => EnemyUnitVisuals.Mage,
        UnitVisualKeys.Priest => EnemyUnitVisuals.Priest,
        UnitVisualKeys.Watchtower => BuildingVisuals.Watchtower,
        UnitVisualKeys.Knight => EnemyUnitVisuals.Knight,
        UnitVisualKeys.Champion => EnemyUnitVisuals.Champion,
        UnitVisualKeys.Paladin => EnemyUnitVisuals.Paladin,
        _ => throw new InvalidOperationException($"Unit `{id}` is in the key table but has no visual builder; add one to {nameof(UnitVisuals)}."),
    };
}
