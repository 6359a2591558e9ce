using System.Numerics;
using System.Runtime.InteropServices;
using Bonebrew.Engine.Cameras;

namespace Bonebrew.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen: its size in canvas units is the
/// screen size divided by <see cref="ScaleFactor"/>, which scales the
/// <see cref="ReferenceResolution"/> to the screen, matching its width (0), its height (1) or a
/// blend (<see cref="MatchWidthOrHeight"/>). A world-space canvas is a rect of
/// <see cref="WorldSize"/> canvas units, each <see cref="WorldScale"/> world units, on the object's
/// transform (x right, canvas y down becomes world y down). The <see cref="UISystem"/> lays the tree
/// out when something changed and keeps the <see cref="DrawItems"/>, back to front. Canvases draw
/// in <see cref="SortOrder"/> (higher on top). A canvas below another canvas is laid out and
/// drawn as part of the top one.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private readonly List<UIDrawItem> _items = [];
    private CanvasRenderMode _renderMode;
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _match;
    private int _sortOrder;
    private Vector2 _worldSize = new(100f, 100f);
    private float _worldScale = 0.01f;
    private UISystem? _system;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            SetDirty();
        }
    }

    /// <summary>The screen size the interface was designed for, in pixels. Default 1280 × 720.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: Canvas.`{nameof(ReferenceResolution)}` {value} rejected: both sides must be positive pixel counts.");
                return;
            }

            _referenceResolution = value;
            SetDirty();
        }
    }

    /// <summary>0 scales by width, 1 by height, between blends them (in log space). Default 0.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            if (!(value >= 0) || !(value <= 1))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: Canvas.`{nameof(MatchWidthOrHeight)}` {value} rejected: it must lie in 0..1.");
                return;
            }

            _match = value;
            SetDirty();
        }
    }

    /// <summary>Draw order among canvases; higher draws on top and is hit first. Default 0.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            _system?.SortCanvases();
        }
    }

    /// <summary>Size of a world-space canvas in canvas units. Default 100 × 100.</summary>
    public Vector2 WorldSize
    {
        get => _worldSize;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: Canvas.`{nameof(WorldSize)}` {value} rejected: it must hold finite sizes, 0 or more.");
                return;
            }

            _worldSize = value;
            SetDirty();
        }
    }

    /// <summary>World units per canvas unit of a world-space canvas. Default 0.01.</summary>
    public float WorldScale
    {
        get => _worldScale;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: Canvas.`{nameof(WorldScale)}` {value} rejected: it must be a positive number.");
                return;
            }

            _worldScale = value;
            SetDirty();
        }
    }

    /// <summary>The camera a world-space canvas is seen through for hit testing; null means <see cref="Camera.Main"/>.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit for a screen-space canvas (1 for world space), from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units, from the last layout.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>True when the next <see cref="UISystem"/> pass must lay this canvas out again.</summary>
    public bool IsDirty { get; private set; } = true;

    /// <summary>How many times this canvas was laid out (a change that needs no layout leaves it alone).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The elements to draw from the last layout, back to front.</summary>
    public ReadOnlySpan<UIDrawItem> DrawItems => CollectionsMarshal.AsSpan(_items);

    internal int SeenHierarchyVersion { get; set; } = -1;

    internal List<UIDrawItem> ItemList => _items;

    internal void MarkDirty() => IsDirty = true;

    /// <summary>Converts a screen point (pixels, y down) to this screen-space canvas's units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>Where a canvas point of a world-space canvas lies in the world (the canvas pivot is the object's position).</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint)
    {
        var fromPivot = canvasPoint - (Size * RectTransform.Pivot);
        return Transform.TransformPoint(new Vector3(fromPivot.X * _worldScale, -fromPivot.Y * _worldScale, 0f));
    }

    /// <summary>The canvas point of a world point (projected onto the canvas plane along its normal).</summary>
    public Vector2 WorldToCanvas(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        return new Vector2(local.X / _worldScale, -local.Y / _worldScale) + (Size * RectTransform.Pivot);
    }

    /// <summary>
    /// Where a screen point's ray through <see cref="WorldCamera"/> meets this world-space canvas's
    /// plane, in canvas units, and how far along the ray; false when it misses the plane or no camera is set.
    /// </summary>
    public bool TryScreenToCanvas(Vector2 screenPoint, out Vector2 canvasPoint, out float distance)
    {
        canvasPoint = default;
        distance = 0f;
        var camera = WorldCamera ?? Camera.Main;
        if (camera == null || !camera.IsActiveAndEnabled)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        var normal = Transform.Forward;
        var facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }

        distance = Vector3.Dot(Transform.Position - ray.Origin, normal) / facing;
        if (!(distance >= 0))
        {
            return false;
        }

        canvasPoint = WorldToCanvas(ray.GetPoint(distance));
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _system = UISystem.For(Engine);
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _system?.Unregister(this);
        _items.Clear();
    }

    internal override void Register(RectTransform rect, bool enabled)
    {
        if (enabled)
        {
            rect.CanvasComponent = this;
        }
        else if (rect.CanvasComponent == this)
        {
            rect.CanvasComponent = null;
        }
    }

    /// <summary>Sets the scale and size for a screen of <paramref name="screenSize"/> pixels; true when they changed.</summary>
    internal bool UpdateScale(Vector2 screenSize)
    {
        float scale;
        Vector2 size;
        if (_renderMode == CanvasRenderMode.WorldSpace)
        {
            scale = 1f;
            size = _worldSize;
        }
        else
        {
            var logWidth = MathF.Log2(screenSize.X / _referenceResolution.X);
            var logHeight = MathF.Log2(screenSize.Y / _referenceResolution.Y);
            scale = MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _match));
            if (!(scale > 0) || !float.IsFinite(scale))
            {
                scale = 1f;
            }

            size = screenSize / scale;
        }

        var changed = scale != ScaleFactor || size != Size;
        ScaleFactor = scale;
        Size = size;
        return changed;
    }

    internal void MarkLaidOut(int hierarchyVersion)
    {
        IsDirty = false;
        SeenHierarchyVersion = hierarchyVersion;
        LayoutCount++;
    }
}
