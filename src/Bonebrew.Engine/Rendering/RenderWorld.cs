using System.Runtime.InteropServices;

namespace Bonebrew.Engine.Rendering;

/// <summary>
/// What one scene draws, as flat lists the desktop walks each frame: mesh renderers split into
/// opaque and transparent, sprites in draw order, lines, particle systems and directional lights.
/// Renderers list themselves while enabled on an active object. Once per frame, after the late
/// components, it advances the particle systems, adopts renderers whose object moved to another
/// scene, and marks the derived lists stale: they are rebuilt on their first read after that, so a
/// run that never draws (headless) never sorts them. <see cref="Refresh"/> rebuilds them at once
/// (after changes made outside a frame). Spans it hands out stay valid
/// until the next change of registrations. Per scene: get it with <c>scene.GetSystem&lt;RenderWorld&gt;()</c>.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    // PERF: cached so sorting allocates no delegate per frame.
    private static readonly Comparison<SpriteRenderer> s_spriteOrder = CompareSprites;

    private readonly List<MeshRenderer> _opaque = [];
    private readonly List<MeshRenderer> _transparent = [];
    private readonly List<SpriteRenderer> _sortedSprites = [];
    private readonly List<Renderer> _strays = [];
    private long _sequence;
    private bool _splitStale = true;
    private int _seenSceneMoves = -1;

    /// <summary>Runs after the camera brain (order 0), so particles see the cameras' final placement.</summary>
    public override int Order => 100;

    /// <summary>The scene this world draws.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Every listed mesh renderer, in no particular order.</summary>
    public ReadOnlySpan<MeshRenderer> MeshRenderers => Meshes.Span;

    /// <summary>Mesh renderers whose material is opaque, as of the last refresh (the frame's end, or a call of <see cref="Refresh"/>).</summary>
    public ReadOnlySpan<MeshRenderer> Opaque
    {
        get
        {
            EnsureSplit();
            return CollectionsMarshal.AsSpan(_opaque);
        }
    }

    /// <summary>Mesh renderers whose material is transparent, as of the last refresh (sort them by distance to the drawing camera).</summary>
    public ReadOnlySpan<MeshRenderer> Transparent
    {
        get
        {
            EnsureSplit();
            return CollectionsMarshal.AsSpan(_transparent);
        }
    }

    /// <summary>Sprites in draw order (sorting order, then the order they were enabled), as of the last refresh.</summary>
    public ReadOnlySpan<SpriteRenderer> Sprites
    {
        get
        {
            EnsureSplit();
            return CollectionsMarshal.AsSpan(_sortedSprites);
        }
    }

    public ReadOnlySpan<LineRenderer> Lines => LineList.Span;

    public ReadOnlySpan<ParticleSystem> Particles => ParticleList.Span;

    public ReadOnlySpan<DirectionalLight> Lights => LightList.Span;

    /// <summary>The light that lights the scene: the first enabled one, or null.</summary>
    public DirectionalLight? MainLight => LightList.Count > 0 ? LightList[0] : null;

    internal RenderList<MeshRenderer> Meshes { get; } = new();

    internal RenderList<SpriteRenderer> SpriteList { get; } = new();

    internal RenderList<LineRenderer> LineList { get; } = new();

    internal RenderList<ParticleSystem> ParticleList { get; } = new();

    internal RenderList<DirectionalLight> LightList { get; } = new();

    /// <summary>The world of the object's scene, made on first use; null for an object without a scene.</summary>
    public static RenderWorld? Of(SceneObject sceneObject)
    {
        var scene = sceneObject.Scene;
        if (scene == null || scene.IsUnloaded)
        {
            return null;
        }

        var world = scene.GetSystem<RenderWorld>();
        world.Scene ??= scene;
        return world;
    }

    public override void AfterLateUpdate()
    {
        var clock = Scene?.Engine.Clock;
        if (clock != null)
        {
            // PERF: index loop; a Stopped listener may disable systems while we walk.
            for (var i = 0; i < ParticleList.Count; i++)
            {
                ParticleList[i].Tick(clock);
            }
        }

        // PERF: renderers can only stray when an object changed scene since the last look.
        var moves = Scene?.Engine.SceneMoves ?? -1;
        if (moves != _seenSceneMoves)
        {
            _seenSceneMoves = moves;
            AdoptStrays();
        }

        _splitStale = true;
    }

    /// <summary>Rebuilds the opaque and transparent split and the sprite order, and moves renderers whose object changed scene to that scene's world.</summary>
    public void Refresh()
    {
        AdoptStrays();
        Split();
    }

    private void EnsureSplit()
    {
        if (_splitStale)
        {
            Split();
        }
    }

    private void Split()
    {
        _splitStale = false;
        _opaque.Clear();
        _transparent.Clear();
        foreach (var renderer in Meshes.Span)
        {
            (renderer.Material.Transparent ? _transparent : _opaque).Add(renderer);
        }

        _sortedSprites.Clear();
        foreach (var sprite in SpriteList.Span)
        {
            _sortedSprites.Add(sprite);
        }

        _sortedSprites.Sort(s_spriteOrder);
    }

    public override void Shutdown()
    {
        Meshes.Clear();
        SpriteList.Clear();
        LineList.Clear();
        ParticleList.Clear();
        LightList.Clear();
        _opaque.Clear();
        _transparent.Clear();
        _sortedSprites.Clear();
    }

    internal long NextSequence() => ++_sequence;

    internal void Unlist(Renderer renderer) => renderer.RemoveFrom(this);

    private void AdoptStrays()
    {
        // An object moved to another scene (kept across a load, say) keeps drawing from that scene's world.
        CollectStrays(Meshes);
        CollectStrays(SpriteList);
        CollectStrays(LineList);
        CollectStrays(ParticleList);
        if (_strays.Count == 0)
        {
            return;
        }

        foreach (var renderer in _strays)
        {
            if (Of(renderer.SceneObject) is { } world && world != this)
            {
                renderer.MoveTo(world);
                world._splitStale = true;
            }
        }

        _strays.Clear();
    }

    private void CollectStrays<T>(RenderList<T> list)
        where T : Renderer
    {
        foreach (var renderer in list.Span)
        {
            if (renderer.SceneObjectOrNull?.Scene != Scene)
            {
                _strays.Add(renderer);
            }
        }
    }

    private static int CompareSprites(SpriteRenderer a, SpriteRenderer b)
    {
        var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }
}
