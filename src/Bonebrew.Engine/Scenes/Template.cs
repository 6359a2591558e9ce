using System.Numerics;

namespace Bonebrew.Engine;

/// <summary>
/// A named builder of an object tree, the code form of a prefab. <see cref="Instantiate(Transform?)"/>
/// makes a fresh tree: the builder fills a root object while it is still asleep, so every
/// component is configured before its first hook runs; the tree then wakes in hierarchy order.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string key, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>The catalogue key, also the name of the root of each instance.</summary>
    public string Key { get; }

    /// <summary>
    /// Builds an instance under <paramref name="parent"/> (or at the scene root). The builder's
    /// local placement of the root is kept relative to the parent. A builder that deactivates the
    /// root makes an instance that starts inactive.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var root = new SceneObject(Key, parent);
        root.HoldActivation();
        try
        {
            _build(root);
        }
        finally
        {
            root.ReleaseActivation();
        }

        return root;
    }

    /// <summary>Builds an instance and places it at a world position and rotation.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new SceneObject(Key, parent);
        root.HoldActivation();
        try
        {
            _build(root);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            root.ReleaseActivation();
        }

        return root;
    }

    /// <summary>Builds an instance and returns its first component of kind T, which the template must have.</summary>
    public T Instantiate<T>(Transform? parent = null)
        where T : class
    {
        var root = Instantiate(parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template `{Key}` has no `{typeof(T).Name}` on its root.");
    }

    public override string ToString() => Key;
}
