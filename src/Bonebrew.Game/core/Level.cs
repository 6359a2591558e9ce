namespace Bonebrew.Game.Core;

/// <summary>The root of an instantiated level: its content lies below and is found there by kind.</summary>
public class Level : Component
{
    /// <summary>The file the level was loaded from, for messages.</summary>
    public string source = string.Empty;

    /// <summary>Size of one map tile in world units.</summary>
    public float tileSize = 10f;

    /// <summary>Tiles across (x) and along (z).</summary>
    public int width;

    public int depth;

    /// <summary>The checked file the level was built from (its placed objects in file order), when it came from one.</summary>
    public LevelFile? File { get; set; }

    /// <summary>The level's placed objects by kind and team, from the last <see cref="BindSites"/> (the level controller binds them when the level is set).</summary>
    public LevelSites Sites { get; private set; } = LevelSites.Empty;

    /// <summary>Finds the level's placed objects, once; everything that asks for a site reads the result.</summary>
    public LevelSites BindSites() => Sites = LevelSites.Bind(this);

    /// <summary>True once the level's static parts were marked for merged drawing.</summary>
    public bool IsStaticBatched { get; private set; }

    /// <summary>The level's world-space extent on the ground: (min x, min z, max x, max z).</summary>
    public Vector4 Bounds => new(Transform.Position.X, Transform.Position.Z, Transform.Position.X + (width * tileSize), Transform.Position.Z + (depth * tileSize));

    /// <summary>
    /// Marks every object of the level that has no animation as static, so the renderer may draw it
    /// as merged geometry; animated parts and their subtrees keep moving.
    /// </summary>
    public void StaticBatch()
    {
        MarkStatic(SceneObject);
        IsStaticBatched = true;
    }

    private static void MarkStatic(SceneObject target)
    {
        if (target.GetComponent<Bonebrew.Engine.Animation.Animator>() != null)
        {
            return;
        }

        target.IsStatic = true;
        var children = target.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkStatic(children[i].SceneObject);
        }
    }
}
