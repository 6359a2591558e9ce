using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Quality;

/// <summary>
/// Applies the quality level to the scene: the global shader keyword <see cref="LowQualityKeyword"/>
/// is on at the low level, and every <see cref="ToggleOnLowQuality"/> under <see cref="rootObjects"/>
/// (every root of the scene when none are given) is shown only at its level. Objects are collected
/// when it wakes and again when a level has loaded, inactive ones included.
/// </summary>
public sealed class PerformanceManager : Component
{
    public const string LowQualityKeyword = "_LOWQUALITY";

    /// <summary>The subtrees searched for marked objects; empty for the whole scene.</summary>
    public readonly List<Transform> rootObjects = [];

    private readonly List<ToggleOnLowQuality> _objectsToTogle = [];
    private readonly List<ToggleOnLowQuality> _found = [];
    private Action<int>? _onChanged;
    private Action? _onLoaded;

    /// <summary>The marked objects collected so far.</summary>
    public IReadOnlyList<ToggleOnLowQuality> ObjectsToToggle => _objectsToTogle;

    /// <summary>The level last applied; −1 before the first.</summary>
    public int AppliedLevel { get; private set; } = -1;

    /// <summary>Applies level <paramref name="qualityIndex"/>: the keyword and the marked objects.</summary>
    public void OnQualityIndexChangedHandler(int qualityIndex)
    {
        var low = qualityIndex <= 0;
        if (low)
        {
            ShaderGlobals.EnableKeyword(LowQualityKeyword);
        }
        else
        {
            ShaderGlobals.DisableKeyword(LowQualityKeyword);
        }

        AppliedLevel = qualityIndex;
        ToggleObjects(!low);
    }

    /// <summary>Shows each marked object at its level and hides it at the other.</summary>
    public void ToggleObjects(bool highQuality)
    {
        for (var i = _objectsToTogle.Count - 1; i >= 0; i--)
        {
            var marked = _objectsToTogle[i];
            if (marked.IsDestroyed)
            {
                _objectsToTogle.RemoveAt(i);
                continue;
            }

            marked.SceneObject.SetActive(marked.enableOnLowQuality == !highQuality);
        }
    }

    /// <summary>Collects the marked objects again (a level built new ones) and applies the current level to them.</summary>
    public void Collect()
    {
        _objectsToTogle.Clear();
        if (rootObjects.Count == 0)
        {
            var roots = SceneObject.Scene?.RootObjects;
            for (var i = 0; roots != null && i < roots.Count; i++)
            {
                Add(roots[i]);
            }
        }
        else
        {
            foreach (var root in rootObjects)
            {
                Add(root.SceneObject);
            }
        }
    }

    protected override void Awake() => Collect();

    protected override void Start()
    {
        GameQuality.SetupQualitySettings();
        OnQualityIndexChangedHandler(GameQuality.GetUserQualitySettingsIndex());
    }

    protected override void OnEnable()
    {
        GameQuality.OnQualityIndexChanged += _onChanged ??= OnQualityIndexChangedHandler;
        GameEvents.OnGameLoaded += _onLoaded ??= OnGameLoaded;
    }

    protected override void OnDisable()
    {
        if (_onChanged != null)
        {
            GameQuality.OnQualityIndexChanged -= _onChanged;
        }

        if (_onLoaded != null)
        {
            GameEvents.OnGameLoaded -= _onLoaded;
        }
    }

    private void OnGameLoaded()
    {
        Collect();
        OnQualityIndexChangedHandler(GameQuality.GetUserQualitySettingsIndex());
    }

    private void Add(SceneObject root)
    {
        _found.Clear();
        root.GetComponentsInChildren(_found, includeInactive: true);
        _objectsToTogle.AddRange(_found);
        _found.Clear();
    }
}
