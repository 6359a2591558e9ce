using Bonebrew.Engine.Navigation;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.World;

/// <summary>
/// A pooled hint that runs along the walkable way from one point to another and goes back to its
/// pool at the end: the tutorial sends one every half second along the route it shows. It follows
/// its own path (it takes no part in the units' avoidance). A destination it cannot reach sends it
/// back at once, and one that it cannot reach in <see cref="MaxLifetime"/> seconds (a path through
/// a crowd, or a graph changed under it) too, so no hint is ever lost to its pool.
/// </summary>
public sealed class PathParticle : Component, IPoolable
{
    public const string Key = "PathParticle";

    /// <summary>The longest a hint runs, in seconds.</summary>
    public const float MaxLifetime = 20f;

    private readonly List<Vector3> _path = [];
    private int _waypoint;
    private float _age;

#pragma warning disable IDE1006 // The documented field name.
    /// <summary>The template this hint came from, to go back to its pool.</summary>
    public Template? _prefab;
#pragma warning restore IDE1006

    /// <summary>World units per second.</summary>
    public float speed = 14f;

    /// <summary>True while it runs towards its destination.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>What the last path search found.</summary>
    public PathStatus LastStatus { get; private set; }

    /// <summary>The path it follows, from its origin.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>The visual template: a small glowing ball with the hint on its root.</summary>
    public static void Build(SceneObject root)
    {
        var ball = LevelTemplates.Shape(root, PrimitiveShape.Sphere, new Color(0.75f, 1f, 0.55f), new Vector3(0, 0.6f, 0), new Vector3(0.45f), "Glow");
        ball.GetComponent<MeshRenderer>()!.SetEmissionOverride(new Color(0.45f, 0.8f, 0.3f));
        root.AddComponent<PathParticle>();
    }

    public void Init(Template prefab) => _prefab = prefab;

    /// <summary>Places the hint at <paramref name="origin"/> and sends it along the walkable way to <paramref name="destination"/>.</summary>
    public void MoveTo(Vector3 origin, Vector3 destination)
    {
        Transform.Position = origin;
        _path.Clear();
        _waypoint = 0;
        _age = 0f;
        var graph = SceneObject.Scene?.FindSystem<NavigationWorld>()?.Graph;
        if (graph != null)
        {
            LastStatus = graph.FindPath(origin, destination, _path);
        }
        else
        {
            _path.Add(origin);
            _path.Add(destination);
            LastStatus = PathStatus.Complete;
        }

        IsMoving = LastStatus != PathStatus.Unreachable && _path.Count > 0;
        if (!IsMoving)
        {
            ReturnToPool();
        }
    }

    public void OnSpawn()
    {
        SceneObject.SetActive(true);
    }

    public void OnReturn()
    {
        IsMoving = false;
        _path.Clear();
    }

    protected override void Update()
    {
        if (!IsMoving)
        {
            return;
        }

        var deltaTime = Engine.Clock.FrameDeltaTime;
        _age += deltaTime;
        var step = speed * deltaTime;
        var position = Transform.Position;
        while (_waypoint < _path.Count && step > 0f)
        {
            var target = _path[_waypoint];
            var toTarget = target - position;
            var distance = toTarget.Length();
            if (distance <= step)
            {
                position = target;
                step -= distance;
                _waypoint++;
            }
            else
            {
                position += toTarget * (step / distance);
                step = 0f;
            }
        }

        Transform.Position = position;
        if (_waypoint >= _path.Count || _age >= MaxLifetime)
        {
            ReturnToPool();
        }
    }

    private void ReturnToPool()
    {
        IsMoving = false;
        if (_prefab != null)
        {
            PoolManager.Return(_prefab, this);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }
}
