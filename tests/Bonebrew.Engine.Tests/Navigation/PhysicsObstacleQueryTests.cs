/*
 * Checks that a navigation scan turns physics colliders into blocked grid nodes, by placing boxes
 * in the active scene, scanning once, then removing the one blocking box and updating just its
 * area.
 */
using System.Numerics;
using Bonebrew.Engine.Navigation;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Engine.Tests.Navigation;

public sealed class PhysicsObstacleQueryTests : IDisposable
{
    private const int ObstacleLayer = 14;

    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AScanBlocksSolidCollidersOnTheObstacleLayerOnlyAndAFallenTowerOpensItsFootprint()
    {
        var scene = _engine.Scenes.ActiveScene;
        var navigation = scene.GetSystem<NavigationWorld>();
        // The mask is a bit field, so layer 14 becomes 1 << 14; passing the bare number would
        // select other layers.
        navigation.Graph = new GridGraph(Vector3.Zero, 12, 12, 1f) { ObstacleLayerMask = 1 << ObstacleLayer };
        navigation.ObstacleQuery = new PhysicsObstacleQuery(scene.GetSystem<PhysicsWorld>());
        // Centre 3 and size 2 span 2 to 4 on x and z, which covers nodes 2 and 3 on both axes.
        var tower = Box("tower", new Vector3(3f, 1f, 3f), new Vector3(2f, 2f, 2f), ObstacleLayer, trigger: false);
        Box("territory", new Vector3(9f, 1f, 9f), new Vector3(2f, 2f, 2f), ObstacleLayer, trigger: true);
        Box("prop", new Vector3(9f, 1f, 3f), new Vector3(2f, 2f, 2f), layer: 3, trigger: false);

        navigation.Scan();

        var graph = navigation.Graph;
        for (var z = 0; z < 12; z++)
        {
            for (var x = 0; x < 12; x++)
            {
                var expected = !(x is 2 or 3 && z is 2 or 3);
                Assert.True(expected == graph.IsWalkable(x, z), $"node ({x}, {z}) walkable should be {expected}");
            }
        }

        // The bounds must be read while the tower still exists, because they tell UpdateGraph
        // which area to look at again.
        var footprint = tower.Bounds;
        tower.SceneObject.DestroyImmediate();
        // The result 4 matches the 2 by 2 nodes of the footprint.
        Assert.Equal(4, navigation.UpdateGraph(footprint));
        Assert.True(graph.IsWalkable(2, 2) && graph.IsWalkable(3, 3), "the footprint is walkable once the tower is gone");
    }

    private static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer, bool trigger)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}
