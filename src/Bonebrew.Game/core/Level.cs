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
