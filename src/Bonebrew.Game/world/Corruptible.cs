using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.World;

/// <summary>
/// A world object that knows how far it lies inside one side's corruption zone: outside
/// (<see cref="CorruptionState.Neutral"/>), partly inside (<see cref="CorruptionState.Mixed"/>) or
/// wholly inside (<see cref="CorruptionState.Corrupted"/>). Distances are measured on the ground
/// (x and z) from the zone's centre to two points of its meshes' boxes: the one nearest the centre
/// and the one farthest out. A point must come strictly within the radius to count as inside, and
/// once inside it stays so until it lies <see cref="hysteresis"/> beyond it, so that an object at a
/// zone's edge does not flicker. By default a wholly corrupted object takes its side's faction look
/// and a neutral one the neutral look.
/// </summary>
public class Corruptible : Component
{
    public const float DefaultHysteresis = 0.35f;

    private static readonly List<MeshRenderer> s_meshes = [];

    /// <summary>Raised on every change of state.</summary>
    public Action<CorruptionState>? onCorruptionStateChanged;

    public CorruptionState corruptionState = CorruptionState.Invalid;

    /// <summary>Whose zone this object reads.</summary>
    public Faction zone = Faction.Player;

    /// <summary>How far beyond the radius a point that was inside must lie to count as outside again.</summary>
    public float hysteresis = DefaultHysteresis;

    /// <summary>Whether a state change switches the faction looks under the object.</summary>
    public bool switchLooks = true;

    private Vector3 _closestPointToCenter = new(float.PositiveInfinity);
    private Vector3 _furthestPointFromCenter = new(float.NegativeInfinity);
    private Vector3 _center;
    private bool _hasPoints;
    private bool _calculated;

    public CorruptionState State => corruptionState;

    /// <summary>The zone centre the points were last worked out from.</summary>
    public Vector3 Center => _center;

    public Vector3 GetClosestPointToCenter() => _closestPointToCenter;

    public Vector3 GetFurthestPointFromCenter() => _furthestPointFromCenter;

    public virtual void Init()
    {
    }

    public virtual void SubscribeActions()
    {
    }

    public virtual void UnsubscribeActions()
    {
    }

    /// <summary>Evaluates the object against its zone as last sent to the shader, with <paramref name="radius"/>.</summary>
    public void UpdateCorruptionState(float radius) => UpdateCorruptionState(CorruptionManager.ZoneOf(zone).Center, radius);

    /// <summary>Evaluates the object against a zone at <paramref name="center"/> of <paramref name="radius"/> and sets the state it is in.</summary>
    public void UpdateCorruptionState(Vector3 center, float radius)
    {
        if (!_calculated || HorizontalSquared(center - _center) > 1e-4f)
        {
            CalculateCorruptionPoints(center);
        }

        var inner = Inside(_closestPointToCenter, radius, corruptionState is CorruptionState.Mixed or CorruptionState.Corrupted);
        var outer = Inside(_furthestPointFromCenter, radius, corruptionState == CorruptionState.Corrupted);
        SetCorruptionState(StateOf(inner, outer));
    }

    /// <summary>The state for <paramref name="radius"/> from scratch (no hysteresis): corrupted when both points lie strictly within it, mixed when one does, neutral otherwise.</summary>
    public CorruptionState GetCorruptionStateByRadius(float radius) =>
        StateOf(Within(_closestPointToCenter, radius), Within(_furthestPointFromCenter, radius));

    public bool AnyPointInRadius(float radius) => Within(_closestPointToCenter, radius) || Within(_furthestPointFromCenter, radius);

    public bool BothPointsInRadius(float radius) => Within(_closestPointToCenter, radius) && Within(_furthestPointFromCenter, radius);

    /// <summary>Works the two points out again from the zone centre last used (the world origin before any).</summary>
    public void CalculateCorruptionPoints() => CalculateCorruptionPoints(_center);

    /// <summary>
    /// Works out, over every mesh under the object (hidden ones included), the box point nearest to
    /// <paramref name="center"/> and the box point farthest out from it on the ground. With no
    /// meshes the object is never inside.
    /// </summary>
    public void CalculateCorruptionPoints(Vector3 center)
    {
        _center = center;
        _calculated = true;
        _hasPoints = false;
        _closestPointToCenter = new Vector3(float.PositiveInfinity);
        _furthestPointFromCenter = new Vector3(float.NegativeInfinity);
        var nearest = float.PositiveInfinity;
        var farthest = float.NegativeInfinity;
        s_meshes.Clear();
        SceneObject.GetComponentsInChildren(s_meshes, includeInactive: true);
        foreach (var mesh in s_meshes)
        {
            var close = mesh.GetClosestPointOnRotatedMeshBounds(center);
            var far = OutermostPoint(mesh, center);
            var closeDistance = HorizontalSquared(close - center);
            var farDistance = HorizontalSquared(far - center);
            if (!float.IsFinite(closeDistance) || !float.IsFinite(farDistance))
            {
                continue;
            }

            // Whole points, each the nearest or farthest of all: mixing axes of different meshes
            // would make a point no mesh has.
            if (closeDistance < nearest)
            {
                nearest = closeDistance;
                _closestPointToCenter = close;
            }

            if (farDistance > farthest)
            {
                farthest = farDistance;
                _furthestPointFromCenter = far;
            }

            _hasPoints = true;
        }

        s_meshes.Clear();
    }

    /// <summary>Sets the state; a change is announced and handed to the matching hook, setting the current state again does nothing.</summary>
    public virtual void SetCorruptionState(CorruptionState state)
    {
        if (state == corruptionState)
        {
            return;
        }

        corruptionState = state;
        onCorruptionStateChanged?.Invoke(state);
        switch (state)
        {
            case CorruptionState.Neutral:
                OnBecameNeutral();
                break;
            case CorruptionState.Mixed:
                OnBecameMixed();
                break;
            case CorruptionState.Corrupted:
                OnBecameCorrupted();
                break;
        }
    }

    protected virtual void OnBecameNeutral()
    {
        if (switchLooks)
        {
            Corruptibles.CorruptAll(SceneObject, Faction.Neutral);
        }
    }

    protected virtual void OnBecameMixed()
    {
    }

    protected virtual void OnBecameCorrupted()
    {
        if (switchLooks)
        {
            Corruptibles.CorruptAll(SceneObject, zone);
        }
    }

    protected override void Awake() => Init();

    protected override void Start()
    {
        if (!_calculated)
        {
            CalculateCorruptionPoints(CorruptionManager.ZoneOf(zone).Center);
        }
    }

    protected override void OnEnable() => SubscribeActions();

    protected override void OnDisable() => UnsubscribeActions();

    private static CorruptionState StateOf(bool inner, bool outer) => inner && outer
        ? CorruptionState.Corrupted
        : inner || outer ? CorruptionState.Mixed : CorruptionState.Neutral;

    private static float HorizontalSquared(Vector3 v) => (v.X * v.X) + (v.Z * v.Z);

    // The box's outermost point in the direction from the centre to the mesh, found as the box point
    // nearest to a point far out that way. "Far" is bounded by the box's own size, so no sum of huge
    // numbers can overflow to infinity and turn the clamp into NaN.
    private static Vector3 OutermostPoint(MeshRenderer mesh, Vector3 center)
    {
        var t = mesh.Transform;
        var offset = t.Position - center;
        offset.Y = 0f;
        var length = offset.Length();
        var reach = (mesh.LocalBounds.Extents * Vector3.Abs(t.LossyScale)).Length();
        if (!(length > 1e-5f) || !float.IsFinite(length))
        {
            // A mesh standing on the centre has no outward direction: its farthest corner is its outermost point.
            return FarthestCorner(mesh, center);
        }

        var direction = offset / length;
        var far = center + (direction * (length + (4f * reach) + 1f));
        return mesh.GetClosestPointOnRotatedMeshBounds(far);
    }

    private static Vector3 FarthestCorner(MeshRenderer mesh, Vector3 center)
    {
        var t = mesh.Transform;
        var bounds = mesh.LocalBounds;
        var scale = t.LossyScale;
        var best = t.Position;
        var bestDistance = -1f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var world = t.Position + Vector3.Transform(corner * scale, t.Rotation);
            var d = HorizontalSquared(world - center);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = world;
            }
        }

        return best;
    }

    private bool Within(Vector3 point, float radius) => _hasPoints && radius > 0f && HorizontalSquared(point - _center) < radius * radius;

    private bool Inside(Vector3 point, float radius, bool wasInside)
    {
        var limit = wasInside ? radius + MathF.Max(0f, hysteresis) : radius;
        return _hasPoints && radius > 0f && HorizontalSquared(point - _center) < limit * limit;
    }
}
