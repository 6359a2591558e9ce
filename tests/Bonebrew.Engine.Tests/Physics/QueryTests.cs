/*
 * Checks the overlap, check, ray and sweep queries of PhysicsWorld against colliders whose
 * surfaces are easy to work out by hand. Most tests place shapes through Sphere or MakeShape and
 * query straight away, with no engine tick, so they also depend on the world following transforms
 * at query time. Expected distances are measured along the ray to the surface, less the radius for
 * a swept shape. Round clears float noise before points and normals are compared. The last tests
 * cover unusable input, which must produce log messages and leave valid state.
 */
using System.Numerics;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A property and not a field, so the world is looked up at each use, after the engine of the
    /// current test has been created.
    /// </summary>
    private static PhysicsWorld World => Bonebrew.Engine.Physics.Physics.World;

    [Fact]
    public void OverlapFillsAtMostTheBufferInRegistrationOrder()
    {
        var made = new List<Collider>();
        for (var i = 0; i < 25; i++)
        {
            // The centres run from 0 to 2.4, well inside the query radius of 5, so all 25 match
            // and the buffer size alone limits the first count.
            made.Add(Sphere($"s{i}", new Vector3(i * 0.1f, 0, 0), 0.5f));
        }

        var buffer = new Collider[20];
        var count = World.OverlapSphere(Vector3.Zero, 5f, buffer);
        Assert.Equal(20, count);
        for (var i = 0; i < 20; i++)
        {
            Assert.True(buffer[i] == made[i], $"slot {i} holds {buffer[i]}, expected {made[i]}");
        }

        // With room to spare the count is the number of matches, not the length of the buffer.
        var big = new Collider[40];
        Assert.Equal(25, World.OverlapSphere(Vector3.Zero, 5f, big));
    }

    /// <summary>
    /// Each row places a query sphere of radius 0.5 just inside or just outside the reach of one
    /// shape. For the corner row, the box corner is at x 2, z 2.5, so the query centre is 0.4 away
    /// on both axes: within 0.5 per axis, but 0.57 in a straight line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.49f, true)] // sphere surface 1.0 away, query radius 0.5
    [InlineData(0f, 0f, 1.51f, false)]
    [InlineData(2.49f, 0f, 0f, true)] // box face at x = 2
    [InlineData(2.51f, 0f, 0f, false)]
    [InlineData(2.4f, 0f, 2.9f, false)] // inside the box bounds' reach, outside the rounded corner
    [InlineData(-2f, 1.9f, 0f, true)] // capsule top cap
    [InlineData(-2f, 2.6f, 0f, false)]
    public void OverlapTestsTheRealShapeNotItsBounds(float x, float y, float z, bool expected)
    {
        var sphere = Sphere("sphere", Vector3.Zero, 1f);
        var box = new SceneObject("box").At(new Vector3(2.5f, 0, 2.5f)).AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 5f);
        // This later position is the one that counts: the box now spans x 1 to 2 and z -2.5 to
        // 2.5.
        box.Transform.Position = new Vector3(1.5f, 0f, 0f);
        var capsule = new SceneObject("capsule").At(new Vector3(-2f, 0f, 0f)).AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        // Height includes the caps, so the capsule ends at y 2 and -2; a query at y 2.6 misses by
        // 0.1.
        capsule.Height = 4f;

        var center = new Vector3(x, y, z);
        Assert.True(expected == World.CheckSphere(center, 0.5f), $"query at {center} radius 0.5 against {sphere}, {box}, {capsule}");
    }

    [Fact]
    public void OrientedBoxIsTestedInItsOwnFrame()
    {
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 0.5f);
        box.Transform.Rotation = MathX.Euler(0f, 90f, 0f);

        // Turned a quarter about y, the long side now runs along z.
        Assert.True(World.CheckSphere(new Vector3(0f, 0f, 1.9f), 0.1f));
        Assert.False(World.CheckSphere(new Vector3(1.9f, 0f, 0f), 0.1f));
        // The box ends at z 2. The second argument is a half size, so the query reaches down to
        // 1.9 and overlaps; read as a full size it would stop at 2.05 and miss.
        Assert.True(World.CheckBox(new Vector3(0f, 0f, 2.2f), new Vector3(0.3f), Quaternion.Identity));
    }

    [Fact]
    public void LayerMaskAndTriggerFilterSelectColliders()
    {
        var units = Sphere("unit", Vector3.Zero, 1f, layer: 9);
        var obstacle = Sphere("obstacle", new Vector3(0.5f, 0, 0), 1f, layer: 14);
        var zone = Sphere("zone", new Vector3(-0.5f, 0, 0), 1f, layer: 11);
        zone.IsTrigger = true;
        var buffer = new Collider[8];

        // 6656 is 512 + 2048 + 4096, the bits of layers 9, 11 and 12, so the unit and the zone
        // match while layer 14 does not. Triggers are included when no filter is passed.
        var count = World.OverlapSphere(Vector3.Zero, 1f, buffer, 6656);
        Assert.Equal(new Collider[] { units, zone }, buffer.Take(count));

        count = World.OverlapSphere(Vector3.Zero, 1f, buffer, 6656, QueryTriggers.Ignore);
        // The buffer is reused between queries, so the entries are cut to the returned count
        // before comparing.
        Assert.Equal(new Collider[] { units }, buffer.Take(count));

        count = World.OverlapSphere(Vector3.Zero, 1f, buffer, 1 << 14);
        Assert.Equal(new Collider[] { obstacle }, buffer.Take(count));
    }

    [Fact]
    public void QueriesSeeCollidersMovedInTheSameFrame()
    {
        var s = Sphere("mover", new Vector3(100f, 0, 0), 0.5f);
        Assert.False(World.CheckSphere(Vector3.Zero, 1f));
        // Between these two checks there is no tick, so a position cached until the next step
        // would make the second one fail.
        s.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.True(World.CheckSphere(Vector3.Zero, 1f), "moved into range, no tick between");

        // Moving the parent moves the child collider too.
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform).AddComponent<SphereCollider>();
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        parent.Transform.Position = new Vector3(50f, 0, 0);
        Assert.True(World.CheckSphere(new Vector3(50f, 0f, 1f), 0.1f), $"child at {child.Transform.Position}");

        s.Enabled = false;
        Assert.False(World.CheckSphere(Vector3.Zero, 1f), "a disabled collider is not seen");
        // With radius 3 around x 0.5 the sphere reaches 3.5; the old radius would reach just 1 and
        // miss the query at x 3.
        s.Radius = 3f;
        s.Enabled = true;
        Assert.True(World.CheckSphere(new Vector3(3f, 0, 0), 0.1f), "size changes made while disabled apply on enable");
    }

    [Fact]
    public void ScaleGrowsTheShapes()
    {
        var s = Sphere("scaled", Vector3.Zero, 0.5f);
        // The largest scale is on y, yet the query is along x: a sphere stays round, so its radius
        // becomes 0.5 * 4 = 2 in all directions.
        s.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        Assert.True(World.CheckSphere(new Vector3(1.9f, 0f, 0f), 0.05f), $"radius scales by the largest axis: bounds {s.Bounds}");
        Assert.Equal(new Vector3(-2f), s.Bounds.Min);
    }

    /// <summary>
    /// The targets are centred at x 5: the sphere of radius 1 is met at 4, the unit box and the
    /// capsule of radius 0.5 at 4.5.
    /// </summary>
    [Theory]
    [InlineData("sphere", 4f, -1f, 0f, 0f)]
    [InlineData("box", 4.5f, -1f, 0f, 0f)]
    [InlineData("capsule", 4.5f, -1f, 0f, 0f)]
    public void RaycastReportsPointNormalAndDistance(string kind, float distance, float nx, float ny, float nz)
    {
        var target = MakeShape(kind, new Vector3(5f, 0f, 0f));
        // A second sphere further along the ray makes the test fail if the query returns any hit
        // instead of the nearest.
        Sphere("behind", new Vector3(9f, 0, 0), 1f);

        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f), kind);
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(distance, 0f, 0f), Round(hit.Point));
        Assert.Equal(new Vector3(nx, ny, nz), Round(hit.Normal));

        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitX, out _, distance - 0.01f), $"{kind}: out of reach");
    }

    [Fact]
    public void RaycastAllListsNearestFirstAndSkipsWhatItStartsIn()
    {
        // The far sphere is created first, so the expected order can't come from registration
        // order.
        var far = Sphere("far", new Vector3(8f, 0, 0), 1f);
        var near = Sphere("near", new Vector3(3f, 0, 0), 1f);
        Sphere("around origin", Vector3.Zero, 1f);
        var hits = new RaycastHit[4];
        // The direction has length 2 on purpose. The far hit must still be 8 - 1 = 7 world units
        // away, not 3.5 lengths of the direction.
        var count = World.RaycastAll(Vector3.Zero, new Vector3(2f, 0, 0), hits, 20f);
        Assert.Equal(2, count);
        Assert.Same(near, hits[0].Collider);
        Assert.Same(far, hits[1].Collider);
        Assert.Equal(7f, hits[1].Distance, 3);
    }

    /// <summary>
    /// The distance is how far the centre of the swept sphere travels: 4 - 0.5 = 3.5 for the
    /// sphere, 4.5 - 0.5 = 4 for the other two.
    /// </summary>
    [Theory]
    [InlineData("sphere", 3.5f)]
    [InlineData("box", 4f)]
    [InlineData("capsule", 4f)]
    public void SphereCastTouchesAtTheGrownDistance(string kind, float distance)
    {
        var target = MakeShape(kind, new Vector3(5f, 0f, 0f));
        Assert.True(World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 100f), kind);
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(-1f, 0f, 0f), Round(hit.Normal));
        // The hit point lies on the target's surface, one cast radius ahead of the stopped centre.
        Assert.Equal(new Vector3(distance + 0.5f, 0f, 0f), Round(hit.Point));
    }

    [Fact]
    public void SphereCastPastABoxCornerTouchesTheRoundedEdge()
    {
        var box = MakeShape("box", Vector3.Zero); // half size 0.5
        // Sweep along x offset in z so that only the rounded edge at z = 0.5 is met.
        var offset = 0.5f + 0.3f;
        Assert.True(World.SphereCast(new Vector3(-5f, 0f, offset), 0.5f, Vector3.UnitX, out var hit, 20f));
        Assert.Same(box, hit.Collider);
        // The centre passes the edge at a sideways gap of 0.3, so contact comes sqrt(0.25 - 0.09)
        // = 0.4 before the edge at x -0.5. That is x -0.9, or 4.1 from the start at -5.
        var expectedX = -MathF.Sqrt((0.5f * 0.5f) - (0.3f * 0.3f)) - 0.5f;
        Assert.Equal(expectedX + 5f, hit.Distance, 3);
        Assert.Equal(new Vector3(-0.5f, 0f, 0.5f), Round(hit.Point));
    }

    [Fact]
    public void CapsuleCastStopsAtAWall()
    {
        var wall = new SceneObject("wall").At(new Vector3(0f, 1f, 3f)).AddComponent<BoxCollider>();
        wall.Size = new Vector3(10f, 2f, 0.2f);
        // The two points are the centres of the caps, so with radius 0.5 the capsule reaches from
        // y 0 to 2. The wall's near face is at 2.9, which leaves 2.4 to travel.
        Assert.True(World.CapsuleCast(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 1.5f, 0f), 0.5f, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(2.4f, hit.Distance, 2);
        Assert.Equal(new Vector3(0f, 0f, -1f), Round(hit.Normal));
    }

    [Fact]
    public void BadQueryInputIsRejectedWithALogLine()
    {
        // A sphere at the origin gives the queries something to find, so an empty result there
        // comes from the input being refused.
        Sphere("s", Vector3.Zero, 1f);
        var messages = new List<string>();
        void OnMessage(LogMessage m) => messages.Add(m.Text);
        Log.MessageReceived += OnMessage;
        try
        {
            Assert.Equal(0, World.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f, new Collider[4]));
            Assert.False(World.CheckSphere(Vector3.Zero, float.NaN));
            Assert.False(World.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 0), out _));
            Assert.False(World.Raycast(new Vector3(-5, 0, 0), Vector3.Zero, out _), "zero direction finds nothing");
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }

        // Four calls but three messages: the NaN inputs are logged, while a zero direction finds
        // nothing without a message.
        Assert.Equal(3, messages.Count);
        Assert.All(messages, m => Assert.Contains("`", m));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void BadSizesAreClampedOrKeptWithAnError(float radius)
    {
        var s = Sphere("s", Vector3.Zero, 1f);
        var errors = 0;
        void OnMessage(LogMessage m) => errors += m.Kind == LogKind.Error ? 1 : 0;
        Log.MessageReceived += OnMessage;
        try
        {
            s.Radius = radius;
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }

        Assert.Equal(1, errors);
        // A NaN radius fails the comparison with 0 as well, so this one condition covers all three
        // rows.
        Assert.True(s.Radius > 0f && float.IsFinite(s.Radius), $"radius {radius} left {s.Radius}");
    }

    /// <summary>
    /// The object goes into the active scene, and the radius is set after the collider has been
    /// added, so the world must pick up later size changes.
    /// </summary>
    internal static SphereCollider Sphere(string name, Vector3 at, float radius, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer }.At(at);
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    /// <summary>
    /// The box keeps its default size of 1 per side, on which the expected distances depend; a kind
    /// other than "sphere" or "box" gives a capsule.
    /// </summary>
    private static Collider MakeShape(string kind, Vector3 at)
    {
        var o = new SceneObject(kind).At(at);
        switch (kind)
        {
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 1f;
                break;
            case "box":
                o.AddComponent<BoxCollider>();
                break;
            default:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 3f;
                break;
        }

        return o.GetComponent<Collider>()!;
    }

    /// <summary>
    /// Three decimals hide float error, so vectors can be compared exactly; adding 0f turns a
    /// negative zero into a plain one.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
