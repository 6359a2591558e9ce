/*
 * Builds scenery and effects from their templates in a live engine, then reads back the renderers,
 * materials and transforms that come out. The constructor fills the engine's template store, and
 * most tests fetch from it by key; the backdrop is built straight into a fresh object, and the
 * surface round trip works on colours alone. Shipped level files are read from the content folder
 * beside the test binaries, so they must be copied to the output. xUnit makes a new instance per
 * test, so no template or object carries over from one test to the next.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Core;
using Bonebrew.Game.Units;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.World;

/// <summary>What the battlefield is drawn from: the ground's surface kinds, the world past the level, the decorations' looks and the effects.</summary>
public sealed class BattlefieldLookTests : IDisposable
{
    private static readonly string s_levels = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    private readonly Bonebrew.Engine.Engine _engine = new();

    public BattlefieldLookTests()
    {
        // Must come before a test asks for a template: the store belongs to this engine and the
        // tests add nothing to it themselves.
        LevelTemplates.Register(_engine.Templates);
        ProjectileTemplates.Register(_engine.Templates);
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(LevelTileType.Empty, GroundSurface.Grass)]
    [InlineData(LevelTileType.Path, GroundSurface.Path)]
    [InlineData(LevelTileType.EnemyBase, GroundSurface.Dirt)]
    [InlineData(LevelTileType.Arena, GroundSurface.Stone)]
    [InlineData(LevelTileType.River, GroundSurface.Water)]
    [InlineData(LevelTileType.Bridge, GroundSurface.Bridge)]
    [InlineData(LevelTileType.Mana, GroundSurface.Mana)]
    public void EachTileKindsGroundCarriesItsSurfaceInTheMaterialTheShaderReads(LevelTileType type, GroundSurface surface)
    {
        var tile = _engine.Templates.Get(LevelFile.TileTemplateKey(type)).Instantiate();
        var ground = tile.GetComponent<TileVisual>()!.terrain!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(LevelTemplates.GroundMaterialName, ground.Material.Name);
        // The surface is decoded from the ground's colour, so an edit to a tile's colour can also
        // change which surface it reads as.
        Assert.Equal(surface, GroundSurfaces.SurfaceOf(ground.Material.Color));
        Assert.Equal(ground.Material.Color, LevelTemplates.TileGroundColor(type));
    }

    [Fact]
    public void AFullAlphaGroundReadsAsGrassAndEveryKindRoundTrips()
    {
        // White never went through WithSurface, so a plain colour has to decode as grass.
        Assert.Equal(GroundSurface.Grass, GroundSurfaces.SurfaceOf(Color.White));
        foreach (var surface in Enum.GetValues<GroundSurface>())
        {
            // Looping over the enum brings a newly added surface kind under test without a change
            // here.
            Assert.Equal(surface, GroundSurfaces.SurfaceOf(new Color(0.3f, 0.4f, 0.5f).WithSurface(surface)));
        }
    }

    [Fact]
    public void EveryDecorationAShippedLevelPlacesHasAVisibleOrSolidTemplate()
    {
        var files = Directory.GetFiles(s_levels, "level_*.json");
        Assert.NotEmpty(files);
        var checkedKeys = new HashSet<string>();
        foreach (var file in files)
        {
            var level = LevelFile.Parse(file, File.ReadAllText(file));
            foreach (var entry in level.objects ?? [])
            {
                // The kind is tested before Add, so the set holds decoration names alone, and a
                // name seen before is skipped because Add returns false. Each template is
                // therefore instantiated once, however many levels place it.
                if (entry == null || entry.kind != "Decoration" || !checkedKeys.Add(entry.template))
                {
                    continue;
                }

                Assert.True(_engine.Templates.Contains(entry.template), $"{Path.GetFileName(file)}: decoration `{entry.template}` has no template");
                var placed = _engine.Templates.Get(entry.template).Instantiate();
                var renderers = new List<MeshRenderer>();
                placed.GetComponentsInChildren(renderers);
                var colliders = new List<Bonebrew.Engine.Physics.Collider>();
                placed.GetComponentsInChildren(colliders);
                // A collider without a renderer passes too, which allows invisible blockers.
                Assert.True(renderers.Count > 0 || colliders.Count > 0, $"decoration `{entry.template}` shows nothing and blocks nothing");
            }
        }

        // Proves the loop met real decorations; with none in the files it would pass without
        // checking anything.
        Assert.Contains("Tree_Pine", checkedKeys);
    }

    [Fact]
    public void ALevelContinuesPastItsGroundWithAMeadowBelowTheTilesAndTreesOutsideIt()
    {
        var root = new SceneObject("Level");
        // The ground is taken to span 0 to 60 on x and 0 to 120 on z, the same bounds the tree
        // check uses below.
        LevelBackdrop.Build(root, 60f, 120f);
        var backdrop = root.Transform.Find(LevelBackdrop.ObjectName)!.SceneObject;
        var renderers = new List<MeshRenderer>();
        backdrop.GetComponentsInChildren(renderers);
        var meadow = Assert.Single(renderers, r => r.SceneObject.Name == "Meadow");
        // Centre plus half the height gives the upper face: a slab centred at −0.7 and 1 high
        // would end at −0.2.
        var top = meadow.Transform.Position.Y + (meadow.Transform.LossyScale.Y / 2f);
        // Below the tiles' bottom (−0.1), so the meadow never fights them for depth.
        Assert.True(top < -0.1f, $"meadow top {top}");
        Assert.True(meadow.Transform.LossyScale.X >= 60f + 400f);
        var trees = renderers.Where(r => r.SceneObject.Name == "Crown").ToList();
        Assert.True(trees.Count > 40, $"{trees.Count} trees");
        Assert.All(trees, t =>
        {
            var p = t.Transform.Position;
            // The crown's centre is what counts, and the comparisons are strict, so a tree exactly
            // on the border is accepted and branches may hang over the ground.
            Assert.False(p.X > 0f && p.X < 60f && p.Z > 0f && p.Z < 120f, $"a tree stands on the playable ground at {p}");
        });
    }

    [Fact]
    public void EveryShotAndSpellHasItsOwnLookAndSpellsAreSeeThroughSoTheyNeverHideUnits()
    {
        // Holds one signature per spell, made of its part names and colours. Two spells that look
        // alike fold into one entry, and the count at the end then falls short.
        var looks = new HashSet<string>();
        foreach (var key in ProjectileTemplates.SpellVisuals)
        {
            var visual = _engine.Templates.Get(key).Instantiate();
            Assert.NotNull(visual.GetComponent<TimedVisual>());
            var renderers = new List<MeshRenderer>();
            visual.GetComponentsInChildren(renderers);
            Assert.NotEmpty(renderers);
            // Large parts are see-through and written without depth; only small sparks may be solid.
            foreach (var r in renderers)
            {
                var size = r.Transform.LossyScale;
                // Measured in world scale on the longest axis, so a thin but long part counts as
                // large; exactly 0.3 is still small.
                if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > 0.3f)
                {
                    Assert.True(r.Material.Transparent, $"`{key}` part `{r.SceneObject.Name}` is solid");
                    Assert.InRange(r.Material.Color.A, 0.05f, 0.6f);
                }
            }

            looks.Add(string.Join(",", renderers.Select(r => r.SceneObject.Name + r.Material.Color)));
        }

        Assert.Equal(ProjectileTemplates.SpellVisuals.Length, looks.Count);
        foreach (var (key, _) in UnitVisualKeys.ProjectileTrajectories)
        {
            Assert.True(_engine.Templates.Contains(key), $"projectile `{key}` has no template");
        }
    }

    [Fact]
    public void ASpellVisualOpensAsItPlaysAndStartsAgainFromTheGroundWhenPlayedAgain()
    {
        var visual = _engine.Templates.Get(UnitVisualKeys.SummonVfx).Instantiate().GetComponent<TimedVisual>()!;
        visual.Play(1f, 0);
        Assert.Equal(0f, visual.motion!.LocalPosition.Y, 3);
        // Ten ticks of 0.05 make half a second of play, enough to see the part both rise and
        // widen.
        for (var i = 0; i < 10; i++)
        {
            _engine.Tick(0.05f);
        }

        Assert.True(visual.motion.LocalPosition.Y > 0.2f, $"risen {visual.motion.LocalPosition.Y}");
        Assert.True(visual.motion.LocalScale.X > 1.05f);
        // Replayed while still raised and widened. No tick follows, so Play itself has to put
        // position and scale back.
        visual.Play(1f, 1);
        Assert.Equal(0f, visual.motion.LocalPosition.Y, 3);
        Assert.Equal(Vector3.One, visual.motion.LocalScale);
    }
}
