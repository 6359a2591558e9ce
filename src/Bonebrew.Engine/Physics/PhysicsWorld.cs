using System.Numerics;
using System.Runtime.InteropServices;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// The physics of one scene (<c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>): its colliders in a
/// uniform-grid broad phase, its rigid bodies, and the queries over them. It steps at the end of
/// every fixed step, after the fixed-step components: bodies move and collide, then trigger events
/// (exits, then enters, then stays), then collision events. Queries write into the caller's buffer,
/// allocate nothing, see every collider moved so far in the frame, and list colliders in
/// registration order (casts: nearest first). Layer masks select by <see cref="Collider.Layer"/>.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly Engine _engine;
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _dirty = [];
    private readonly List<Collider> _polled = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly BroadPhaseGrid _grid = new();
    private readonly List<Collider> _candidates = [];
    private readonly List<Collider> _found = [];
    private int[] _foundIds = [];
    private int[] _foundOrder = [];
    private readonly List<RaycastHit> _hits = [];
    private readonly PairTracker _triggerPairs = new(PairTracker.Kind.Trigger);
    private readonly PairTracker _contactPairs = new(PairTracker.Kind.Collision);
    private readonly BodySolver _solver;
    private int _nextId = 1;
    private int _stamp;

    public PhysicsWorld()
    {
        _engine = Engine.RequireCurrent();
        Settings = PhysicsSettings.For(_engine);
        _solver = new BodySolver(this);
    }

    /// <summary>Gravity, the layer matrix and the ground plane, shared by the engine's worlds.</summary>
    public PhysicsSettings Settings { get; }

    /// <summary>How many colliders take part now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>How many rigid bodies take part now.</summary>
    public int BodyCount => _bodies.Count;

    internal List<Rigidbody> Bodies => _bodies;

    internal PairTracker ContactPairs => _contactPairs;

    public override void FixedStepEnd() => Simulate(_engine.Clock.FixedDeltaTime);

    public override void Shutdown()
    {
        _triggerPairs.Clear();
        _contactPairs.Clear();
    }

    /// <summary>Sphere overlap: fills <paramref name="results"/> with up to its length of colliders touching the sphere; returns how many it wrote.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CheckQuery(center, radius, nameof(OverlapSphere)))
        {
            return 0;
        }

        return Overlap(WorldShape.Sphere(center, radius), results, layerMask, triggers, false);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide) =>
        CheckQuery(center, radius, nameof(CheckSphere)) && Overlap(WorldShape.Sphere(center, radius), null, layerMask, triggers, true) > 0;

    /// <summary>Box overlap (half sizes, turned by <paramref name="orientation"/>) into <paramref name="results"/>; returns how many it wrote.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CheckBoxQuery(center, halfExtents, orientation, nameof(OverlapBox)))
        {
            return 0;
        }

        return Overlap(WorldShape.Box(center, Quaternion.Normalize(orientation), halfExtents), results, layerMask, triggers, false);
    }

    /// <summary>Whether any collider touches the box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide) =>
        CheckBoxQuery(center, halfExtents, orientation, nameof(CheckBox)) &&
        Overlap(WorldShape.Box(center, Quaternion.Normalize(orientation), halfExtents), null, layerMask, triggers, true) > 0;

    /// <summary>Capsule overlap (segment <paramref name="point1"/>-<paramref name="point2"/> grown by <paramref name="radius"/>) into <paramref name="results"/>.</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Collider[] results, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CheckQuery(point1, radius, nameof(OverlapCapsule)) || !CheckQuery(point2, radius, nameof(OverlapCapsule)))
        {
            return 0;
        }

        return Overlap(WorldShape.Capsule(point1, point2, radius), results, layerMask, triggers, false);
    }

    /// <summary>Whether any collider touches the capsule.</summary>
    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide) =>
        CheckQuery(point1, radius, nameof(CheckCapsule)) && CheckQuery(point2, radius, nameof(CheckCapsule)) &&
        Overlap(WorldShape.Capsule(point1, point2, radius), null, layerMask, triggers, true) > 0;

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/> (world units, default unlimited). Colliders the ray starts in are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!CheckCast(origin, ref direction, 0f, maxDistance, nameof(Raycast)))
        {
            return false;
        }

        return Cast(CastKind.Ray, origin, origin, 0f, direction, maxDistance, layerMask, triggers, null, out hit) > 0;
    }

    /// <summary>Every collider along the ray into <paramref name="results"/>, nearest first; returns how many it wrote.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CheckCast(origin, ref direction, 0f, maxDistance, nameof(RaycastAll)))
        {
            return 0;
        }

        return Cast(CastKind.Ray, origin, origin, 0f, direction, maxDistance, layerMask, triggers, results, out _);
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> swept along the ray touches. Colliders it starts in are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!CheckCast(origin, ref direction, radius, maxDistance, nameof(SphereCast)))
        {
            return false;
        }

        return Cast(CastKind.Sphere, origin, origin, radius, direction, maxDistance, layerMask, triggers, null, out hit) > 0;
    }

    /// <summary>Every collider the swept sphere touches into <paramref name="results"/>, nearest first.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CheckCast(origin, ref direction, radius, maxDistance, nameof(SphereCastAll)))
        {
            return 0;
        }

        return Cast(CastKind.Sphere, origin, origin, radius, direction, maxDistance, layerMask, triggers, results, out _);
    }

    /// <summary>The first collider a capsule (segment <paramref name="point1"/>-<paramref name="point2"/>, <paramref name="radius"/>) swept along <paramref name="direction"/> touches.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (MathX.IsInvalid(point2) || !CheckCast(point1, ref direction, radius, maxDistance, nameof(CapsuleCast)))
        {
            return false;
        }

        return Cast(CastKind.Capsule, point1, point2, radius, direction, maxDistance, layerMask, triggers, null, out hit) > 0;
    }

    /// <summary>Every collider the swept capsule touches into <paramref name="results"/>, nearest first.</summary>
    public int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (MathX.IsInvalid(point2) || !CheckCast(point1, ref direction, radius, maxDistance, nameof(CapsuleCastAll)))
        {
            return 0;
        }

        return Cast(CastKind.Capsule, point1, point2, radius, direction, maxDistance, layerMask, triggers, results, out _);
    }

    /// <summary>
    /// How far and which way <paramref name="a"/> must move to stop overlapping <paramref name="b"/>,
    /// both as they are now. False (and zero) when they do not overlap.
    /// </summary>
    public static bool ComputePenetration(Collider a, Collider b, out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Geometry.Penetration(a.Shape, b.Shape, out direction, out distance);
    }

    /// <summary>Moves bodies, resolves contacts and raises trigger and collision events for one step of <paramref name="deltaTime"/> seconds.</summary>
    internal void Simulate(float deltaTime)
    {
        Sync();
        if (_bodies.Count > 0)
        {
            _contactPairs.Begin();
            _solver.Step(deltaTime);
            Sync();
        }

        FindTriggerPairs();
        _triggerPairs.Dispatch();
        if (_bodies.Count > 0 || _contactPairs.HasPairs)
        {
            _contactPairs.Dispatch();
        }
    }

    /// <summary>Brings every moved or changed collider's shape and grid cells up to date.</summary>
    internal void Sync()
    {
        for (var i = 0; i < _polled.Count; i++)
        {
            var c = _polled[i];
            if (c.Transform.Version != c.SyncedVersion)
            {
                MarkDirty(c);
            }
        }

        if (_dirty.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (!c.IsDirty)
            {
                continue;
            }

            c.IsDirty = false;
            if (c.IsRegistered)
            {
                c.RefreshShape();
                c.SyncedVersion = c.Transform.Version;
                _grid.Update(c);
            }
        }

        _dirty.Clear();
    }

    /// <summary>Candidates whose bounds meet <paramref name="area"/>, into the shared scratch list (cleared first).</summary>
    internal List<Collider> Gather(in Bounds area)
    {
        _candidates.Clear();
        _grid.Query(area, ++_stamp, _candidates);
        return _candidates;
    }

    internal bool CollisionIgnored(Collider a, Collider b) => Settings.GetIgnoreLayerCollision(a.Layer, b.Layer);

    internal void Register(Collider c)
    {
        if (c.IsRegistered)
        {
            return;
        }

        c.Id = _nextId++;
        // A stamp left by another world's queries would make one of ours skip this collider.
        c.QueryStamp = 0;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        c.SetWorld(this);
        if (c.IsTrigger)
        {
            AddTrigger(c);
        }

        Listen(c);
        c.MarkShapeChanged();
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        RemoveAt(_colliders, c.Slot, static (moved, slot) => moved.Slot = slot);
        c.Slot = -1;
        if (c.TriggerSlot >= 0)
        {
            RemoveTrigger(c);
        }

        _grid.Remove(c);
        Unlisten(c);
        c.IsDirty = false;
        c.SetWorld(null);
        if (!c.IsTrigger)
        {
            WakeBodiesNear(c.CachedBounds);
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger && c.TriggerSlot < 0)
        {
            AddTrigger(c);
        }
        else if (!c.IsTrigger && c.TriggerSlot >= 0)
        {
            RemoveTrigger(c);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.IsDirty)
        {
            c.IsDirty = true;
            _dirty.Add(c);
        }
    }

    internal void AddBody(Rigidbody body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
    }

    internal void RemoveBody(Rigidbody body) => _bodies.Remove(body);

    private static void RemoveAt(List<Collider> list, int slot, Action<Collider, int> setSlot)
    {
        var last = list.Count - 1;
        if (slot < 0 || slot > last)
        {
            return;
        }

        var moved = list[last];
        list[slot] = moved;
        setSlot(moved, slot);
        list.RemoveAt(last);
    }

    private static bool Passes(Collider c, int layerMask, QueryTriggers triggers) =>
        ((1 << c.SceneObject.Layer) & layerMask) != 0 && (triggers == QueryTriggers.Collide || !c.IsTrigger);

    private void AddTrigger(Collider c)
    {
        c.TriggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        RemoveAt(_triggers, c.TriggerSlot, static (moved, slot) => moved.TriggerSlot = slot);
        c.TriggerSlot = -1;
    }

    private void Listen(Collider c)
    {
        var t = c.Transform;
        if (t.ChangeListener == null)
        {
            t.ChangeListener = c;
        }
        else if (t.ChangeListener is Collider head)
        {
            c.NextOnTransform = head.NextOnTransform;
            head.NextOnTransform = c;
        }
        else
        {
            // Someone else holds the slot: fall back to comparing versions before each query.
            c.Polled = true;
            _polled.Add(c);
        }
    }

    private void Unlisten(Collider c)
    {
        var t = c.Transform;
        if (c.Polled)
        {
            _polled.Remove(c);
            c.Polled = false;
        }
        else if (t.ChangeListener == c)
        {
            t.ChangeListener = c.NextOnTransform;
        }
        else if (t.ChangeListener is Collider head)
        {
            for (var p = head; p != null; p = p.NextOnTransform)
            {
                if (p.NextOnTransform == c)
                {
                    p.NextOnTransform = c.NextOnTransform;
                    break;
                }
            }
        }

        c.NextOnTransform = null;
    }

    internal void WakeBodiesNear(Bounds area)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsSleeping && body.BoundsIntersect(area))
            {
                body.WakeUp();
            }
        }
    }

    private bool CheckQuery(Vector3 center, float radius, string query)
    {
        if (MathX.IsInvalid(center))
        {
            Log.Error($"Physics `{query}`: centre {center} rejected: it holds a non-finite number.");
            return false;
        }

        if (!(radius >= 0f) || float.IsPositiveInfinity(radius))
        {
            Log.Error($"Physics `{query}`: radius {radius} rejected: it must be a finite number of 0 or more.");
            return false;
        }

        return true;
    }

    private bool CheckBoxQuery(Vector3 center, Vector3 halfExtents, Quaternion orientation, string query)
    {
        if (MathX.IsInvalid(center) || MathX.IsInvalid(halfExtents) || !float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W))
        {
            Log.Error($"Physics `{query}`: centre {center}, half extents {halfExtents} or orientation {orientation} rejected: they must be finite.");
            return false;
        }

        if (!(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f) || orientation.LengthSquared() < 1e-6f)
        {
            Log.Error($"Physics `{query}`: half extents {halfExtents} must be 0 or more and orientation {orientation} must be a rotation.");
            return false;
        }

        return true;
    }

    private bool CheckCast(Vector3 origin, ref Vector3 direction, float radius, float maxDistance, string query)
    {
        if (!CheckQuery(origin, radius, query))
        {
            return false;
        }

        if (MathX.IsInvalid(direction) || float.IsNaN(maxDistance))
        {
            Log.Error($"Physics `{query}`: direction {direction} or distance {maxDistance} rejected: they must be numbers.");
            return false;
        }

        var length = direction.Length();
        if (length < 1e-8f || !(maxDistance >= 0f))
        {
            // A zero direction or a negative reach finds nothing; neither is worth a log line.
            return false;
        }

        direction /= length;
        return true;
    }

    private int Overlap(in WorldShape shape, Collider[]? results, int layerMask, QueryTriggers triggers, bool any)
    {
        Sync();
        var candidates = Gather(shape.ComputeBounds());
        _found.Clear();
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (Passes(c, layerMask, triggers) && Geometry.Overlap(c.Shape, shape))
            {
                if (any)
                {
                    return 1;
                }

                _found.Add(c);
            }
        }

        if (results == null || _found.Count == 0)
        {
            return 0;
        }

        // PERF: registration order through a sort of the ids with their indices (no reference is
        // moved while sorting); buffers grow to the most seen and are reused.
        var found = _found.Count;
        if (_foundIds.Length < found)
        {
            _foundIds = new int[Math.Max(found, _foundIds.Length * 2)];
            _foundOrder = new int[_foundIds.Length];
        }

        var ids = _foundIds.AsSpan(0, found);
        var order = _foundOrder.AsSpan(0, found);
        for (var i = 0; i < found; i++)
        {
            ids[i] = _found[i].Id;
            order[i] = i;
        }

        ids.Sort(order);
        var count = Math.Min(found, results.Length);
        for (var i = 0; i < count; i++)
        {
            results[i] = _found[order[i]];
        }

        return count;
    }

    private int Cast(CastKind kind, Vector3 a, Vector3 b, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, RaycastHit[]? results, out RaycastHit nearest)
    {
        Sync();
        nearest = default;

        // Unlimited casts gather from a long but finite reach; a reach wider than the grid's table reads every collider anyway.
        var reach = MathF.Min(maxDistance, 1e6f);
        var start = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b)).Expanded(radius);
        var end = Bounds.FromMinMax(start.Min + (direction * reach), start.Max + (direction * reach));
        var candidates = Gather(start.Encapsulate(end));
        _hits.Clear();
        var found = false;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Passes(c, layerMask, triggers))
            {
                continue;
            }

            ref readonly var shape = ref c.Shape;
            float distance;
            Vector3 normal, point;
            bool hit;
            switch (kind)
            {
                case CastKind.Ray:
                    hit = Geometry.Raycast(shape, a, direction, maxDistance, out distance, out normal);
                    point = a + (direction * distance);
                    break;
                case CastKind.Sphere:
                    hit = Geometry.SphereCast(shape, a, radius, direction, maxDistance, out distance, out normal);
                    point = a + (direction * distance) - (normal * radius);
                    break;
                default:
                    hit = Geometry.CapsuleCast(shape, a, b, radius, direction, maxDistance, out distance, out normal, out point);
                    break;
            }

            if (!hit)
            {
                continue;
            }

            var record = new RaycastHit { Point = point, Normal = normal, Distance = distance, Collider = c };
            if (results != null)
            {
                _hits.Add(record);
            }
            else if (!found || distance < nearest.Distance || (distance == nearest.Distance && c.Id < nearest.Collider!.Id))
            {
                nearest = record;
                found = true;
            }
        }

        if (results == null)
        {
            return found ? 1 : 0;
        }

        StructSort.Sort(CollectionsMarshal.AsSpan(_hits), default(NearestFirst));
        var count = Math.Min(_hits.Count, results.Length);
        for (var i = 0; i < count; i++)
        {
            results[i] = _hits[i];
        }

        return count;
    }

    private void FindTriggerPairs()
    {
        // PERF: a pair whose sides nobody listens to would be reported to no one, so it is not
        // tracked, and only a side that is heard looks around itself (in a crowd of trigger bodies
        // that is almost none of them). A listener added while its collider already overlaps hears
        // the enter on the next step.
        _triggerPairs.Begin();
        var heardSolids = false;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!IsHeard(t))
            {
                continue;
            }

            var candidates = Gather(t.CachedBounds);
            for (var j = 0; j < candidates.Count; j++)
            {
                var c = candidates[j];

                // Two heard triggers pair once, from the older one; an unheard one never looks itself.
                if (c == t || (c.IsTrigger && c.Id < t.Id && IsHeard(c)))
                {
                    continue;
                }

                TryPair(t, c);
            }
        }

        for (var i = 0; i < _colliders.Count && !heardSolids; i++)
        {
            heardSolids = !_colliders[i].IsTrigger && IsHeard(_colliders[i]);
        }

        if (!heardSolids)
        {
            return;
        }

        // A heard collider that is no trigger finds the unheard triggers on it (heard ones found it).
        for (var i = 0; i < _colliders.Count; i++)
        {
            var solid = _colliders[i];
            if (solid.IsTrigger || !IsHeard(solid))
            {
                continue;
            }

            var candidates = Gather(solid.CachedBounds);
            for (var j = 0; j < candidates.Count; j++)
            {
                var t = candidates[j];
                if (t.IsTrigger && !IsHeard(t))
                {
                    TryPair(t, solid);
                }
            }
        }
    }

    /// <summary>Tracks the pair of trigger <paramref name="t"/> and <paramref name="c"/> when they may meet and overlap.</summary>
    private void TryPair(Collider t, Collider c)
    {
        if (c.IsTrigger && c.Id < t.Id)
        {
            // Two triggers are always tested older first.
            (t, c) = (c, t);
        }

        if (t.SceneObjectOrNull == c.SceneObjectOrNull)
        {
            // A trigger never pairs with its own object.
            return;
        }

        if ((t.AttachedRigidbody != null && t.AttachedRigidbody == c.AttachedRigidbody) || CollisionIgnored(t, c))
        {
            return;
        }

        if (Geometry.Overlap(t.Shape, c.Shape))
        {
            _triggerPairs.Add(t, c);
        }
    }

    /// <summary>Whether a trigger event of <paramref name="collider"/> reaches anyone: a listener on its object or on its body's.</summary>
    private static bool IsHeard(Collider collider)
    {
        var owner = collider.SceneObjectOrNull;
        if (owner != null && owner.TriggerListenerCount > 0)
        {
            return true;
        }

        var bodyOwner = collider.AttachedRigidbody?.SceneObjectOrNull;
        return bodyOwner != null && bodyOwner != owner && bodyOwner.TriggerListenerCount > 0;
    }

    private enum CastKind
    {
        Ray,
        Sphere,
        Capsule,
    }

    private readonly struct NearestFirst : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            var byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider!.Id.CompareTo(y.Collider!.Id);
        }
    }
}
