/*
 * Tests how renderers enter, leave and are ordered in the RenderWorld of their scene, and how
 * sprites, materials and lines feed them. The engine ticks to bring the world up to date, or a
 * test calls Refresh to do so within a frame. Renderers reach their world through World, which is
 * null while they are not listed and changes when their object moves to another scene.
 */
using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void RenderersAreListedWhileEnabledAndSplitByMaterial()
    {
        var glass = new Material("glass") { Transparent = true };
        // It is given no material, and must still be listed as opaque.
        var stone = new SceneObject("stone").AddComponent<MeshRenderer>();
        var window = new SceneObject("window").AddComponent(new MeshRenderer { SharedMaterial = glass });
        var hidden = new SceneObject("hidden").AddComponent<MeshRenderer>();
        hidden.SceneObject.SetActive(false);
        var light = new SceneObject("sun").AddComponent<DirectionalLight>();
        _engine.Tick(0.1);

        var world = stone.World!;
        Assert.Equal([stone], world.Opaque.ToArray());
        Assert.Equal([window], world.Transparent.ToArray());
        Assert.Same(light, world.MainLight);

        glass.Transparent = false;
        window.Enabled = false;
        hidden.SceneObject.SetActive(true);
        // Refresh applies the changes without a tick. The window is disabled, so although its
        // material is now opaque it joins neither list, leaving stone and hidden.
        world.Refresh();
        Assert.Equal(2, world.Opaque.Length);
        Assert.Contains(hidden, world.Opaque.ToArray());
        Assert.Empty(world.Transparent.ToArray());

        stone.SceneObject.Destroy();
        // Destruction takes effect at the end of a frame, so a tick is needed before the stone is
        // gone.
        _engine.Tick(0.1);
        Assert.Equal([hidden], world.MeshRenderers.ToArray());
        Assert.Null(window.World);
    }

    [Fact]
    public void SpritesDrawBySortingOrderThenByEnableOrder()
    {
        var names = new[] { "c", "a", "b", "d" };
        var orders = new[] { 5, -5, 5, 0 };
        for (var i = 0; i < names.Length; i++)
        {
            new SceneObject(names[i]).AddComponent(new SpriteRenderer { SortingOrder = orders[i] });
        }

        _engine.Tick(0.1);
        var world = _engine.Scenes.ActiveScene.GetSystem<RenderWorld>();
        var drawn = new List<string>();
        foreach (var sprite in world.Sprites)
        {
            drawn.Add(sprite.SceneObject.Name);
        }

        // The orders sort as -5, 0, 5, 5. The tie between c and b goes to c, which was enabled
        // first, although b comes first by name.
        Assert.Equal(["a", "d", "c", "b"], drawn);
    }

    [Fact]
    public void OverridesChangeOneRendererAndNeverTheSharedMaterial()
    {
        var shared = new Material("team") { Color = Color.Gray };
        var tinted = new SceneObject("tinted").AddComponent(new MeshRenderer { SharedMaterial = shared });
        var plain = new SceneObject("plain").AddComponent(new MeshRenderer { SharedMaterial = shared });
        var skin = new Texture2D(2, 2, "skin");
        var block = new MaterialPropertyBlock();
        block.SetTexture(skin);
        block.SetColor(Color.Red);

        tinted.SetPropertyBlock(block);
        // Changing the block after handing it over must not reach the renderer, so
        // SetPropertyBlock has to take a copy of the values. A caller can then reuse one block for
        // many renderers.
        block.SetColor(Color.Blue);

        Assert.Equal(Color.Red, tinted.Color);
        Assert.Same(skin, tinted.Texture);
        Assert.Equal(Color.Gray, plain.Color);
        Assert.Null(plain.Texture);
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Null(shared.Texture);

        // Null removes the overrides, and the colour falls back to that of the shared material.
        tinted.SetPropertyBlock(null);
        Assert.Equal(Color.Gray, tinted.Color);
        Assert.False(tinted.HasOverrides);
    }

    [Fact]
    public void ARendererMovedToThePersistentSceneKeepsBeingDrawn()
    {
        var keeper = new SceneObject("keeper").AddComponent<SpriteRenderer>();
        _engine.Tick(0.1);
        var first = keeper.World!;

        // The persistent scene has a RenderWorld of its own, so the sprite must leave the first
        // world as well as join the new one, or it would be drawn twice.
        keeper.SceneObject.DontDestroyOnLoad();
        _engine.Tick(0.1);

        Assert.NotSame(first, keeper.World);
        Assert.Same(_engine.Scenes.PersistentScene, keeper.World!.Scene);
        Assert.Equal([keeper], keeper.World.Sprites.ToArray());
        Assert.Empty(first.Sprites.ToArray());
    }

    [Fact]
    public void AnUnknownSpriteDrawsNothingAndIsLoggedOnce()
    {
        // The atlas registry is static, so it is emptied before the test and again in the finally
        // block.
        SpriteAtlases.Clear();
        var atlas = new SpriteAtlas("Icons");
        atlas.Add(Sprite.FromTexture("gold", new Texture2D(4, 4)));
        SpriteAtlases.Register(atlas);
        var renderer = new SceneObject("icon").AddComponent<SpriteRenderer>();
        var warnings = 0;
        void Listen(LogMessage m) => warnings += m.Kind == LogKind.Warning ? 1 : 0;
        Log.MessageReceived += Listen;
        try
        {
            // A sprite that is found comes first, so the null checked at the end shows that an
            // unknown name clears the old sprite.
            renderer.SetSprite("Icons", "gold");
            Assert.NotNull(renderer.Sprite);
            renderer.SetSprite("Icons", "bones");
            // Asking for the same missing sprite again must not warn a second time, which keeps a
            // call made every frame from flooding the log.
            renderer.SetSprite("Icons", "bones");
        }
        finally
        {
            Log.MessageReceived -= Listen;
            SpriteAtlases.Clear();
        }

        Assert.Null(renderer.Sprite);
        Assert.Equal(Vector2.Zero, renderer.LocalSize);
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void LinePointsWithNaNAreRejectedWhole()
    {
        var line = new SceneObject("circle").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        line.Transform.Position = new Vector3(0, 0, 5);
        // One bad point refuses the whole array; even the valid first point is not stored.
        line.SetPositions([Vector3.One, new Vector3(float.NaN, 0, 0)]);

        Assert.Equal([Vector3.Zero, Vector3.UnitX], line.Positions.ToArray());
        // Positions are local to the line's object, so (1, 0, 0) is moved by (0, 0, 5).
        Assert.Equal(new Vector3(1, 0, 5), line.GetWorldPosition(1));
    }
}
