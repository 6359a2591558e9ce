/*
 * Checks that switching a faction changes a renderer's material or the active child object, and
 * that CorruptAll applies this to a whole subtree. MaterialSwitcher builds the common fixture, a
 * child with a switcher and a renderer, and the tests then call Corrupt on it directly or reach it
 * through CorruptAll. Materials are told apart by name or by reference. Small scene trees are put
 * together by hand, so no level or template is involved.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.World;

/// <summary>Faction looks: materials and objects switched by owner, and the walk that switches a whole subtree.</summary>
public sealed class FactionSwitcherTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine = new();
    /// <summary>
    /// Never entered in a switcher's faction table, so a renderer that still shows it has not been
    /// switched.
    /// </summary>
    private readonly Material _authored = new("authored");
    private readonly Material _green = new("green");
    private readonly Material _red = new("red");

    public void Dispose() => _engine.Dispose();

    private (FactionMaterialSwitcher Switcher, MeshRenderer Renderer) MaterialSwitcher(SceneObject? parent = null)
    {
        var target = new SceneObject("Fire", parent?.Transform);
        var switcher = target.AddComponent<FactionMaterialSwitcher>();
        // Neutral is left out on purpose of the tests that need a faction without an entry.
        switcher.factionMaterials[Faction.Player] = _green;
        switcher.factionMaterials[Faction.Enemy] = _red;
        // Added after the switcher: the renderer is looked up when first needed, not at creation.
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = _authored;
        return (switcher, renderer);
    }

    [Theory]
    [InlineData(Faction.Player, "green")]
    [InlineData(Faction.Enemy, "red")]
    [InlineData(Faction.Neutral, "authored")]
    public void AMaterialSwitcherShowsTheFactionsMaterialOrKeepsItsOwn(Faction faction, string expected)
    {
        var (switcher, renderer) = MaterialSwitcher();
        switcher.Corrupt(faction);
        Assert.True(renderer.SharedMaterial?.Name == expected, $"{faction}: shows `{renderer.SharedMaterial?.Name}`, expected `{expected}`");
    }

    [Fact]
    public void AFactionWithoutAnEntryKeepsTheLastOwnersMaterial()
    {
        var (switcher, renderer) = MaterialSwitcher();
        switcher.Corrupt(Faction.Enemy);
        // With no neutral entry the call is a no-op: red stays, and the authored material is not
        // brought back.
        switcher.Corrupt(Faction.Neutral);
        Assert.Same(_red, renderer.SharedMaterial);
        switcher.Corrupt(Faction.Player);
        Assert.Same(_green, renderer.SharedMaterial);
    }

    [Fact]
    public void AMaterialSwitcherWithoutARendererWarnsAndChangesNothing()
    {
        using var log = new Bonebrew.Game.Tests.UI.LogRecorder();
        var switcher = new SceneObject("Bare").AddComponent<FactionMaterialSwitcher>();
        switcher.factionMaterials[Faction.Player] = _green;
        // A faction without an entry ends the call before a renderer is needed, so the missing one
        // goes unreported.
        switcher.Corrupt(Faction.Neutral);
        Assert.Empty(log.Warnings);
        // Now there is a material to apply but nothing to put it on: one warning, naming the
        // object so it can be found in the scene.
        switcher.Corrupt(Faction.Player);
        Assert.True(log.Warnings.Count == 1 && log.Warnings[0].Contains("`Bare`", StringComparison.Ordinal), string.Join(" | ", log.Warnings));
    }

    // Which of neutral, player, enemy exist ("n", "p", "e"), the faction switched to, which should show.
    [Theory]
    [InlineData("npe", Faction.Player, "p")]
    [InlineData("npe", Faction.Enemy, "e")]
    [InlineData("npe", Faction.Neutral, "n")]
    [InlineData("ne", Faction.Player, "")]
    [InlineData("p", Faction.Player, "p")]
    [InlineData("p", Faction.Enemy, "")]
    [InlineData("", Faction.Neutral, "")]
    public void AnObjectSwitcherShowsOnlyTheFactionsObjectAndSkipsMissingOnes(string present, Faction faction, string shown)
    {
        var root = new SceneObject("Banner");
        var switcher = root.AddComponent<FactionObjectSwitcher>();
        // Each object is named after its key letter, which lets the checks below compare names
        // with the expected letter. A letter that is not listed gives null.
        SceneObject? Make(char key) => present.Contains(key) ? new SceneObject(key.ToString(), root.Transform) : null;
        switcher.neutralObj = Make('n');
        switcher.playerObj = Make('p');
        switcher.enemyObj = Make('e');

        // Start from the opposite of what should show, so each object is seen to change.
        foreach (var part in new[] { switcher.neutralObj, switcher.playerObj, switcher.enemyObj })
        {
            // Where nothing should show, all objects start active and must all be hidden. For "ne"
            // switched to the player, both have to go off although there is no player object to
            // turn on.
            part?.SetActive(!shown.Contains(part.Name, StringComparison.Ordinal));
        }

        switcher.Corrupt(faction);
        foreach (var part in new[] { switcher.neutralObj, switcher.playerObj, switcher.enemyObj })
        {
            if (part != null)
            {
                var expected = shown == part.Name;
                Assert.True(part.ActiveSelf == expected, $"objects `{present}`, switched to {faction}: `{part.Name}` active {part.ActiveSelf}, expected {expected}");
            }
        }
    }

    [Fact]
    public void CorruptAllSwitchesEveryLookUnderTheObjectInactiveOnesIncluded()
    {
        var tile = new SceneObject("Tile");
        var (onTile, onTileRenderer) = MaterialSwitcher(tile);
        var hidden = new SceneObject("Hidden", tile.Transform);
        // Two levels below Hidden, so the walk has to go deeper than direct children.
        var (deep, deepRenderer) = MaterialSwitcher(new SceneObject("Deeper", hidden.Transform));
        var banner = new SceneObject("Banner", hidden.Transform);
        var cloths = banner.AddComponent<FactionObjectSwitcher>();
        cloths.enemyObj = new SceneObject("EnemyCloth", banner.Transform);
        cloths.enemyObj.SetActive(false);
        // Deactivated once its children are in place, leaving everything beneath it inactive in
        // the scene when the walk comes by.
        hidden.SetActive(false);
        // Has no parent, so it lies outside the tile and must keep its authored material.
        var (outside, outsideRenderer) = MaterialSwitcher();

        var switched = Corruptibles.CorruptAll(tile, Faction.Enemy);

        // The three are the material switcher directly under the tile, the deep one, and the
        // banner's object switcher.
        Assert.True(switched == 3, $"switched {switched} looks under `Tile`, expected 3 (one active, two under an inactive child)");
        Assert.Same(_red, onTileRenderer.SharedMaterial);
        Assert.Same(_red, deepRenderer.SharedMaterial);
        // ActiveSelf is the cloth's own flag. It can be on while the cloth stays out of sight
        // under the inactive Hidden.
        Assert.True(cloths.enemyObj.ActiveSelf, "the inactive banner under the tile did not raise the enemy's cloth");
        Assert.False(hidden.ActiveSelf, "switching looks must not show a hidden part of the tile");
        Assert.Same(_authored, outsideRenderer.SharedMaterial);
        Assert.True(onTile.Enabled && deep.Enabled && outside.Enabled);
    }

    [Fact]
    public void ALookThatSwitchesItsOwnSubtreeDoesNotCutTheOuterWalkShort()
    {
        var root = new SceneObject("Tile");
        // Inner is a separate root with nothing to switch, so the nested walk finishes empty while
        // the outer one is still going.
        new SceneObject("Nested", root.Transform).AddComponent<NestedLook>().inner = new SceneObject("Inner");
        // Added after Nested, so it comes later among the children and would be the one lost if
        // the outer walk were cut short.
        var (_, after) = MaterialSwitcher(root);

        Corruptibles.CorruptAll(root, Faction.Player);

        Assert.Same(_green, after.SharedMaterial);
    }

    /// <summary>
    /// Calls CorruptAll from inside a CorruptAll. If both walks shared one list of found looks, the
    /// inner call would overwrite what the outer had yet to visit. The inner object must be set
    /// before Corrupt is called.
    /// </summary>
    private sealed class NestedLook : Component, ICorruptible
    {
        public SceneObject? inner;

        public void Corrupt(Faction faction) => Corruptibles.CorruptAll(inner!, faction);
    }
}
