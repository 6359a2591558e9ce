/*
 * Fills a template catalogue with builders for ground tiles and placed level objects, and supplies
 * the shape and material helpers that other scenery code such as FactionBanner and LevelBackdrop
 * builds with. Register ties each key to a builder that receives a root object and adds children
 * and components to it. Tiles go through Tile and towers through Building, while the visible parts
 * made here come from Shape. Two static caches, one for flat colours and one for ground, let equal
 * colours share a material, so altering a returned material changes everything that uses it.
 */
using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.World;

/// <summary>
/// The visual templates of level tiles and placed level objects, built from primitive shapes:
/// the player's side in sickly green and bone, the enemy's in red and steel.
/// </summary>
public static class LevelTemplates
{
    /// <summary>
    /// PlayerGreen and EnemyRed also dye the cloths of FactionBanner, so a change here recolours
    /// the banners as well as the brew of the plain cauldrons.
    /// </summary>
    public static readonly Color PlayerGreen = new(0.45f, 0.78f, 0.32f);
    public static readonly Color Bone = new(0.93f, 0.9f, 0.8f);
    public static readonly Color EnemyRed = new(0.78f, 0.16f, 0.14f);
    public static readonly Color Steel = new(0.62f, 0.66f, 0.72f);

    private const string PlayerCauldronId = "player_cauldron";
    private const string EnemyCauldronId = "enemy_cauldron";
    private const string WatchtowerId = "watchtower";
    /// <summary>
    /// Catalogue keys that Building looks up for a tower's look; a key that is not registered is no
    /// error and leads to the plain fallback shapes.
    /// </summary>
    private const string PlayerCauldronVisual = "Visual_PlayerCauldron";
    private const string EnemyCauldronVisual = "Visual_EnemyCauldron";
    private const string WatchtowerVisual = "Visual_Watchtower";

    // The ground each building blocks until it falls, in world units.
    private static readonly Vector3 s_cauldronFootprint = new(4.4f, 3f, 4.4f);
    /// <summary>
    /// Wider than the 2.4 unit fallback cube, so the blocked ground reaches 0.2 past that cube on
    /// each side.
    /// </summary>
    private static readonly Vector3 s_watchtowerFootprint = new(2.8f, 5f, 2.8f);

    /// <summary>
    /// Keyed by the whole colour, alpha included, and filled on demand by MaterialFor; entries stay
    /// for the life of the process.
    /// </summary>
    private static readonly Dictionary<Color, Material> s_materials = [];
    /// <summary>
    /// Kept apart from s_materials because the material's name differs: the same colour asked of
    /// both caches must give two different materials.
    /// </summary>
    private static readonly Dictionary<Color, Material> s_grounds = [];
    // The ground colour of each tile type.
    private static readonly Dictionary<LevelTileType, Color> s_tileColors = new()
    {
        [LevelTileType.Empty] = new Color(0.34f, 0.52f, 0.27f).WithSurface(GroundSurfaces.For(LevelTileType.Empty)),
        [LevelTileType.Path] = new Color(0.72f, 0.62f, 0.43f).WithSurface(GroundSurfaces.For(LevelTileType.Path)),
        [LevelTileType.PlayerBase] = new Color(0.36f, 0.5f, 0.3f).WithSurface(GroundSurfaces.For(LevelTileType.PlayerBase)),
        [LevelTileType.EnemyBase] = new Color(0.5f, 0.38f, 0.32f).WithSurface(GroundSurfaces.For(LevelTileType.EnemyBase)),
        [LevelTileType.PlayerBuilding] = new Color(0.4f, 0.48f, 0.34f).WithSurface(GroundSurfaces.For(LevelTileType.PlayerBuilding)),
        [LevelTileType.EnemyBuilding] = new Color(0.52f, 0.42f, 0.36f).WithSurface(GroundSurfaces.For(LevelTileType.EnemyBuilding)),
        [LevelTileType.Mana] = new Color(0.46f, 0.36f, 0.62f).WithSurface(GroundSurfaces.For(LevelTileType.Mana)),
        [LevelTileType.Bridge] = new Color(0.55f, 0.4f, 0.25f).WithSurface(GroundSurfaces.For(LevelTileType.Bridge)),
        [LevelTileType.Arena] = new Color(0.6f, 0.58f, 0.52f).WithSurface(GroundSurfaces.For(LevelTileType.Arena)),
        [LevelTileType.Forest] = new Color(0.22f, 0.4f, 0.2f).WithSurface(GroundSurfaces.For(LevelTileType.Forest)),
        [LevelTileType.River] = new Color(0.25f, 0.45f, 0.7f).WithSurface(GroundSurfaces.For(LevelTileType.River)),
    };

    /// <summary>The name of the ground's material: the desktop draws it with the ground shader, which shows the corruption zones.</summary>
    public const string GroundMaterialName = "ground";

    /// <summary>Registers every tile and level-object template.</summary>
    public static void Register(TemplateCatalogue templates)
    {
        // Each type passed to Tile needs an entry in s_tileColors, because Tile indexes the table
        // directly and a missing type throws here, during registration.
        Tile(templates, LevelTileType.Empty);
        Tile(templates, LevelTileType.Path);
        Tile(templates, LevelTileType.PlayerBase);
        Tile(templates, LevelTileType.EnemyBase);
        Tile(templates, LevelTileType.PlayerBuilding);
        Tile(templates, LevelTileType.EnemyBuilding);
        Tile(templates, LevelTileType.Mana);
        Tile(templates, LevelTileType.Bridge);
        Tile(templates, LevelTileType.Arena);
        Tile(templates, LevelTileType.Forest, trees: true);
        Tile(templates, LevelTileType.River);

        // The look is searched for inside the builder, so it is found if it has been registered by
        // the time the builder runs, even if that happened after this call.
        templates.Register("Cauldron_Player", root =>
        {
            Building<CauldronUnit>(templates, root, PlayerCauldronId, 0, PlayerCauldronVisual, s_cauldronFootprint, r => Cauldron(r, PlayerGreen, Bone));
            // The passive gold income every level needs.
            root.AddComponent<Bonebrew.Game.Economy.ResourceGenerator>().team = 0;
        });
        // Team 1 makes this the enemy's: CorruptionZones takes the first cauldron of team 0 as the
        // player's and the first of any other team as the enemy's.
        templates.Register("Cauldron_Enemy", root => Building<CauldronUnit>(templates, root, EnemyCauldronId, 1, EnemyCauldronVisual, s_cauldronFootprint, r => Cauldron(r, EnemyRed, Steel)));
        templates.Register("Watchtower", root => Building<WatchtowerUnit>(templates, root, WatchtowerId, 1, WatchtowerVisual, s_watchtowerFootprint, r => Shape(r, PrimitiveShape.Cube, Steel, new Vector3(0, 2.5f, 0), new Vector3(2.4f, 5f, 2.4f))));
        // An empty builder still registers the key, so looking it up succeeds, but it puts no
        // shapes or components on the root.
        templates.Register("UnitSpawner", static _ => { });
        templates.Register("SummoningCircle", root => Ring(root, new Color(0.55f, 0.9f, 0.45f), 3f));
        templates.Register("SummoningCircle_Enemy", root => Ring(root, new Color(0.9f, 0.35f, 0.3f), 3f));
        templates.Register("UnitArea", static _ => { });
        templates.Register("Territory", static _ => { });
        templates.Register("PlayerSpawn", static _ => { });
        templates.Register(FactionBanner.Key, FactionBanner.Build);
        Bonebrew.Game.Economy.EconomyTemplates.Register(templates);
        MapTemplates.Register(templates);
        templates.Register("Rock", root => Shape(root, PrimitiveShape.Sphere, new Color(0.5f, 0.5f, 0.52f), new Vector3(0, 0.6f, 0), new Vector3(2.2f, 1.4f, 1.8f)));
    }

    /// <summary>The colour a tile type's ground is drawn in, its surface kind in the alpha (grey for a type without a tile template).</summary>
    public static Color TileGroundColor(LevelTileType type) =>
        s_tileColors.TryGetValue(type, out var color) ? color : new Color(0.5f, 0.5f, 0.5f).WithSurface(GroundSurfaces.For(type));

    /// <summary>A shared lit material of one colour.</summary>
    public static Material MaterialFor(Color color)
    {
        // Only an exactly equal colour hits the cache; the slightest difference in a channel makes
        // a new material.
        if (!s_materials.TryGetValue(color, out var material))
        {
            material = new Material("flat " + color.ToHexRgb()) { Color = color };
            s_materials[color] = material;
        }

        return material;
    }

    /// <summary>A shared ground material of one colour.</summary>
    public static Material GroundMaterialFor(Color color)
    {
        // The alpha holds the surface kind, so one tint on two surfaces gives two materials. Dirt,
        // kind 1, is stored as 1.5 / 8 = 0.1875, and SurfaceOf reads it back as floor(1.5 + 0.01)
        // = 1.
        if (!s_grounds.TryGetValue(color, out var material))
        {
            material = new Material(GroundMaterialName) { Color = color };
            s_grounds[color] = material;
        }

        return material;
    }

    /// <summary>A child with a primitive shape, placed and scaled locally.</summary>
    public static SceneObject Shape(SceneObject parent, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, string name = "Shape")
    {
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        // To give a part another look, replace SharedMaterial afterwards, as Tile does for the
        // ground; changing this material's colour would recolour every shape that shares it.
        renderer.SharedMaterial = MaterialFor(color);
        return part;
    }

    /// <summary>
    /// A tower of the level: its building look with damage stages from the unit looks (a plain shape
    /// when that look is not registered), the tower itself, and the solid box its fall clears.
    /// </summary>
    private static void Building<T>(TemplateCatalogue templates, SceneObject root, string unitId, int team, string visual, Vector3 footprint, Action<SceneObject> fallback)
        where T : TowerUnit, new()
    {
        if (templates.TryGet(visual, out var look))
        {
            look.Instantiate(root.Transform);
        }
        else
        {
            fallback(root);
        }

        // The id and team are set only once AddComponent has returned, so nothing the tower does
        // while being added can rely on them.
        var tower = root.AddComponent<T>();
        tower.unitId = unitId;
        tower.team = team;
        var box = root.AddComponent<BoxCollider>();
        box.Size = footprint;
        // Raised by half its height so the box stands on the ground: a footprint 3 high is centred
        // at 1.5 and spans 0 to 3.
        box.Center = new Vector3(0, footprint.Y / 2f, 0);
    }

    private static void Tile(TemplateCatalogue templates, LevelTileType type, bool trees = false)
    {
        var surface = s_tileColors[type];
        templates.Register(LevelFile.TileTemplateKey(type), root =>
        {
            var visual = root.AddComponent<TileVisual>();
            // Centred at -0.05 and 0.1 thick, so the top lies exactly at height 0; the width
            // passes one unit by 0.001 on each side, so neighbours overlap slightly.
            var ground = Shape(root, PrimitiveShape.Cube, surface, new Vector3(0, -0.05f, 0), new Vector3(1.002f, 0.1f, 1.002f), "Ground");
            // Replaces the flat material Shape assigned, since the corruption zones show only on
            // the ground material.
            ground.GetComponent<MeshRenderer>()!.SharedMaterial = GroundMaterialFor(surface);
            // Only the ground's transform is handed over; the forest is its sibling, so moving or
            // scaling the terrain leaves the trees alone.
            visual.terrain = ground.Transform;
            if (trees)
            {
                // Healthy trees, and their blighted look once the player's corruption has swallowed the tile.
                // The trees alone are measured against the zone, not the tile's ground under them.
                var forest = new SceneObject("Forest", root.Transform);
                var healthy = Trees(forest, "Trees", new Color(0.4f, 0.28f, 0.18f), new Color(0.16f, 0.36f, 0.18f));
                var blighted = Trees(forest, "Blighted Trees", new Color(0.3f, 0.27f, 0.26f), new Color(0.3f, 0.2f, 0.34f));
                // Hidden by hand because the switcher changes nothing until Corrupt is called;
                // both groups stand on the same spots and would otherwise show together.
                blighted.SetActive(false);
                var switcher = forest.AddComponent<FactionObjectSwitcher>();
                switcher.neutralObj = healthy;
                switcher.playerObj = blighted;
                // Sharing the healthy group with neutral works because Corrupt hides all three
                // objects before it shows the chosen one.
                switcher.enemyObj = healthy;
                forest.AddComponent<Corruptible>().zone = Faction.Player;
            }
        });
    }

    private static SceneObject Trees(SceneObject parent, string name, Color trunk, Color crown)
    {
        var group = new SceneObject(name, parent.Transform);
        for (var i = 0; i < 3; i++)
        {
            // A zigzag: the trees stand at (-2.5, -2), (0, 2) and (2.5, -2) in x and z. With no
            // randomness, the healthy and blighted groups match tree for tree.
            var x = -2.5f + (i * 2.5f);
            var z = (i % 2 == 0) ? -2f : 2f;
            var tree = new SceneObject("Tree", group.Transform);
            tree.Transform.LocalPosition = new Vector3(x, 0f, z);
            Shape(tree, PrimitiveShape.Cylinder, trunk, new Vector3(0, 0.6f, 0), new Vector3(0.4f, 1.2f, 0.4f), "Trunk");
            Shape(tree, PrimitiveShape.Cone, crown, new Vector3(0, 2.4f, 0), new Vector3(2f, 2.6f, 2f), "Crown");
            if (i > 0)
            {
                // The low quality level keeps one tree of three.
                tree.AddComponent<Quality.ToggleOnLowQuality>().enableOnLowQuality = false;
            }
        }

        return group;
    }

    private static void Cauldron(SceneObject root, Color glow, Color metal)
    {
        Shape(root, PrimitiveShape.Cylinder, new Color(0.2f, 0.2f, 0.22f), new Vector3(0, 1.2f, 0), new Vector3(4f, 2.4f, 4f), "Pot");
        Shape(root, PrimitiveShape.Cylinder, glow, new Vector3(0, 2.45f, 0), new Vector3(3.4f, 0.1f, 3.4f), "Brew");
        for (var i = 0; i < 3; i++)
        {
            // Legs at 0, 120 and 240 degrees, measured from +z because sine drives x: about (0,
            // 1.8), (1.56, -0.9) and (-1.56, -0.9).
            var angle = i * 120f * MathX.Deg2Rad;
            Shape(root, PrimitiveShape.Cube, metal, new Vector3(MathF.Sin(angle) * 1.8f, 0.3f, MathF.Cos(angle) * 1.8f), new Vector3(0.5f, 0.6f, 0.5f), "Leg");
        }
    }

    private static void Ring(SceneObject root, Color color, float radius)
    {
        const int Stones = 10;
        for (var i = 0; i < Stones; i++)
        {
            // Ten stones give steps of 36 degrees, from +z round to -z at the sixth. The radius
            // runs to the stones' centres, so their outer edges reach a little past it.
            var angle = i * (360f / Stones) * MathX.Deg2Rad;
            Shape(root, PrimitiveShape.Cube, color, new Vector3(MathF.Sin(angle) * radius, 0.15f, MathF.Cos(angle) * radius), new Vector3(0.6f, 0.3f, 0.6f), "Stone");
        }
    }
}
