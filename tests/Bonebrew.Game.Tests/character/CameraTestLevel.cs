using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Character;

/// <summary>A bare level: the root with its size, and cauldron markers under "Objects" as a level file places them.</summary>
internal static class CameraTestLevel
{
    public static Level Build(int width, int depth, Vector3 ownCauldron, Vector3 enemyCauldron, float tileSize = 10f)
    {
        var root = new SceneObject("Level");
        var level = root.AddComponent<Level>();
        level.width = width;
        level.depth = depth;
        level.tileSize = tileSize;
        var objects = new SceneObject("Objects", root.Transform);
        AddMarker(objects, "Player Cauldron", LevelObjectKinds.Cauldron, 0, ownCauldron);
        AddMarker(objects, "Enemy Cauldron", LevelObjectKinds.Cauldron, 1, enemyCauldron);
        return level;
    }

    public static void AddMarker(SceneObject parent, string name, string kind, int team, Vector3 position)
    {
        var placed = new SceneObject(name, parent.Transform);
        placed.Transform.Position = position;
        var marker = placed.AddComponent<LevelObject>();
        marker.kind = Enum.Parse<LevelObjectKind>(kind);
        marker.team = team;
    }

    /// <summary>The player's base around x 30, z 20, the enemy's at the far end of 6 × 12 tiles.</summary>
    public static Level Standard() => Build(6, 12, new Vector3(30, 0, 20), new Vector3(30, 0, 100));
}
