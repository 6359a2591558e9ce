using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.World;

/// <summary>
/// Pointers at the screen's edge that lead the player to off-screen targets. Each pointed target
/// has one pointer, placed where the target projects to the world camera's viewport, held inside
/// <see cref="xOffsetMinMax"/> × <see cref="yOffsetMinMax"/>, turned towards the target and faded out
/// when the reference (the player) is within <see cref="DISTANCE_TO_FADE"/> of it or the target is on
/// screen. Pointers are made at start (<see cref="POOL_SIZE"/>) and reused; a target that is destroyed
/// gives its pointer back.
/// </summary>
public abstract class UIPointerManagerBase : Component
{
    public const int POOL_SIZE = 5;

    public const float DISTANCE_TO_FADE = 3f;

    /// <summary>How fast a pointer's alpha closes on its target alpha, per second.</summary>
    public const float FadeSpeed = 6f;

    private readonly Dictionary<IPointable, UIPointer> _pointerMap = [];
    private readonly List<UIPointer> _pointerPool = [];
    private readonly List<IPointable> _gone = [];

    /// <summary>Horizontal viewport range a pointer may occupy (0 left, 1 right).</summary>
    public Vector2 xOffsetMinMax = new(0.15f, 0.85f);

    /// <summary>Vertical viewport range a pointer may occupy (0 bottom, 1 top).</summary>
    public Vector2 yOffsetMinMax = new(0.3f, 0.8f);

    /// <summary>Hide a pointer while its target is inside the screen. Default true.</summary>
    public bool hideWhenOnScreen = true;

    /// <summary>The template every pointer is made from.</summary>
    public Template? pointerTemplate;

    /// <summary>The world camera; the main camera when not set.</summary>
    public Camera? mainCam;

    /// <summary>The targets pointed at now.</summary>
    public IReadOnlyCollection<IPointable> Targets => _pointerMap.Keys;

    /// <summary>Every pointer made.</summary>
    public IReadOnlyList<UIPointer> Pointers => _pointerPool;

    /// <summary>The pointer of <paramref name="target"/>, or null.</summary>
    public UIPointer? PointerOf(IPointable target) => _pointerMap.GetValueOrDefault(target);

    /// <summary>
    /// Shows (<paramref name="value"/> true) or hides a pointer for <paramref name="target"/>. Showing
    /// a target that already has one keeps it; hiding a target without one does nothing.
    /// </summary>
    public void TogglePointer(IPointable target, bool value)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (value)
        {
            if (_pointerMap.ContainsKey(target) || !target.IsPointerTargetAlive)
            {
                return;
            }

            var pointer = FreePointer();
            if (pointer == null)
            {
                return;
            }

            var icon = target.GetPointerIcon();
            if (pointer.icon != null)
            {
                pointer.icon.Sprite = icon;
                pointer.icon.Enabled = icon != null;
            }

            pointer.Target = target;
            if (pointer.canvasGroup != null)
            {
                pointer.canvasGroup.Alpha = 0f;
            }

            pointer.SceneObject.SetActive(true);
            _pointerMap[target] = pointer;
            return;
        }

        if (_pointerMap.Remove(target, out var shown))
        {
            shown.Target = null;
            shown.SceneObject.SetActive(false);
        }
    }

    /// <summary>Where the player stands; the pointers fade out near their targets.</summary>
    public abstract Vector3 GetReferencePosition();

    protected override void Start()
    {
        for (var i = _pointerPool.Count; i < POOL_SIZE; i++)
        {
            MakePointer();
        }
    }

    protected override void LateUpdate()
    {
        var camera = mainCam is { IsDestroyed: false } own ? own : Camera.Main;
        var dt = Engine.Clock.UnscaledDeltaTime;
        foreach (var (target, pointer) in _pointerMap)
        {
            if (!target.IsPointerTargetAlive)
            {
                _gone.Add(target);
                continue;
            }

            if (camera != null)
            {
                Place(camera, target, pointer, dt);
            }
        }

        if (_gone.Count > 0)
        {
            foreach (var target in _gone)
            {
                TogglePointer(target, false);
            }

            _gone.Clear();
        }
    }

    private void Place(Camera camera, IPointable target, UIPointer pointer, float dt)
    {
        var w = target.GetPointerTarget();
        var r = GetReferencePosition();
        var viewport = camera.WorldToViewportPoint(w);
        if (viewport.Z < 0f)
        {
            // Behind the camera the projection is mirrored: the pointer goes to the opposite side.
            viewport = new Vector3(1f - viewport.X, 1f - viewport.Y, viewport.Z);
        }

        var onScreen = viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;
        // The ranges are given from the bottom; viewport y grows downwards.
        var x = Math.Clamp(viewport.X, xOffsetMinMax.X, xOffsetMinMax.Y);
        var y = Math.Clamp(viewport.Y, 1f - yOffsetMinMax.Y, 1f - yOffsetMinMax.X);
        var rect = pointer.Rect;
        var size = RectTransform.GetOrAdd(SceneObject).Size;
        rect.AnchoredPosition = new Vector2(x * size.X, y * size.Y);
        if (pointer.arrow != null)
        {
            // The arrow points from the pointer towards where the target projects.
            var dx = viewport.X - x;
            var dy = viewport.Y - y;
            if ((dx * dx) + (dy * dy) > 1e-8f)
            {
                pointer.arrow.Rotation = MathF.Atan2(dy * size.Y, dx * size.X) * (180f / MathF.PI);
            }
        }

        var near = Vector3.DistanceSquared(r, w) < DISTANCE_TO_FADE * DISTANCE_TO_FADE;
        var targetAlpha = near || (hideWhenOnScreen && onScreen) ? 0f : 1f;
        if (pointer.canvasGroup is { } group)
        {
            var alpha = group.Alpha + ((targetAlpha - group.Alpha) * Math.Min(1f, FadeSpeed * dt));
            group.Alpha = MathF.Abs(alpha - targetAlpha) < 0.002f ? targetAlpha : alpha;
        }
    }

    private UIPointer? FreePointer()
    {
        foreach (var pointer in _pointerPool)
        {
            if (pointer.Target == null && !pointer.SceneObject.ActiveSelf && !pointer.IsDestroyed)
            {
                return pointer;
            }
        }

        return MakePointer();
    }

    private UIPointer? MakePointer()
    {
        var pointer = pointerTemplate != null
            ? pointerTemplate.Instantiate<UIPointer>(Transform)
            : WorldUITemplates.BuildPointer(Transform);
        pointer.SceneObject.SetActive(false);
        _pointerPool.Add(pointer);
        return pointer;
    }
}
