using System.Numerics;

namespace Bonebrew.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rect, in canvas units with y growing downwards.
/// Anchors and pivot are fractions 0..1 of the parent rect with (0, 0) its top-left corner; the
/// element's pivot sits at the point the anchors and pivot pick plus <see cref="AnchoredPosition"/>
/// (positive y moves it down); its size is the anchors' span of the parent plus
/// <see cref="SizeDelta"/>, and a negative result lays out as zero. <see cref="Scale"/> and
/// <see cref="Rotation"/> (degrees, clockwise on screen) turn and grow it and its children about
/// the pivot. Children are drawn in sibling order, later siblings on top. Layout groups of the
/// parent override anchors, position and size. Computed values are those of the last layout.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _scale = Vector2.One;
    private float _rotation;

    /// <summary>Fraction of the parent rect where the element's top-left anchor sits. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value, nameof(AnchorMin));
    }

    /// <summary>Fraction of the parent rect where the element's bottom-right anchor sits. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value, nameof(AnchorMax));
    }

    /// <summary>The point of the element, as a fraction of its own rect from the top-left, that it is placed, scaled and turned by. Default (0.5, 0.5).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value, nameof(Pivot));
    }

    /// <summary>Offset of the pivot from its anchor point, in canvas units (y down). Default zero.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value, nameof(AnchoredPosition));
    }

    /// <summary>Size added to the anchors' span, in canvas units. Default (100, 100).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value, nameof(SizeDelta));
    }

    /// <summary>Scale about the pivot, applied to the children too. Default (1, 1).</summary>
    public Vector2 Scale
    {
        get => _scale;
        set => Set(ref _scale, value, nameof(Scale));
    }

    /// <summary>Rotation about the pivot in degrees, clockwise on screen. Default 0.</summary>
    public float Rotation
    {
        get => _rotation;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: RectTransform.`{nameof(Rotation)}` {value} rejected: it must be a finite number of degrees.");
                return;
            }

            if (_rotation != value)
            {
                _rotation = value;
                SetDirty();
            }
        }
    }

    /// <summary>The element's size in its own units from the last layout (never negative).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Where the pivot lies in canvas space after the last layout.</summary>
    public Vector2 CanvasPivot { get; private set; }

    /// <summary>Product of the scales from the canvas down to this element.</summary>
    public Vector2 CanvasScale { get; private set; } = Vector2.One;

    /// <summary>Sum of the rotations from the canvas down to this element, in degrees.</summary>
    public float CanvasRotation { get; private set; }

    /// <summary>The element's rect in canvas space after the last layout, scaled, ignoring rotation.</summary>
    public Rect Rect
    {
        get
        {
            var size = new Vector2(Size.X * MathF.Abs(CanvasScale.X), Size.Y * MathF.Abs(CanvasScale.Y));
            var topLeft = CanvasPivot - (size * _pivot);
            return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
        }
    }

    /// <summary>Alpha of the canvas groups above and on this element, multiplied, from the last layout.</summary>
    public float GroupAlpha { get; private set; } = 1f;

    /// <summary>False when a canvas group on or above this element is not interactable (last layout).</summary>
    public bool GroupInteractable { get; private set; } = true;

    /// <summary>False when a canvas group on or above this element lets pointers through (last layout).</summary>
    public bool GroupBlocksRaycasts { get; private set; } = true;

    internal Canvas? CanvasComponent { get; set; }

    internal Graphic? Graphic { get; set; }

    internal LayoutGroup? LayoutGroup { get; set; }

    internal ContentSizeFitter? Fitter { get; set; }

    internal LayoutElement? LayoutElement { get; set; }

    internal CanvasGroup? Group { get; set; }

    internal BlurBehind? Blur { get; set; }

    /// <summary>The rect transform of <paramref name="owner"/>, added when it has none.</summary>
    public static RectTransform GetOrAdd(SceneObject owner) => owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>();

    /// <summary>Stretches the element over its whole parent: anchors (0, 0)-(1, 1), no offset, no extra size.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Whether <paramref name="canvasPoint"/> lies on the element as laid out, rotation and scale included.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) =>
        UIGeometry.Contains(canvasPoint, CanvasPivot, new Vector2(Size.X * CanvasScale.X, Size.Y * CanvasScale.Y), _pivot, CanvasRotation);

    /// <summary>Asks for a new layout of the canvas above this element at the end of the frame.</summary>
    public void SetDirty()
    {
        var canvas = FindRootCanvas();
        canvas?.MarkDirty();
    }

    /// <summary>The top-most canvas above (or on) this element, or null.</summary>
    public Canvas? FindRootCanvas()
    {
        var so = SceneObjectOrNull;
        Canvas? found = null;
        for (var t = so?.Transform; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<RectTransform>()?.CanvasComponent;
            if (canvas != null)
            {
                found = canvas;
            }
        }

        return found;
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    internal void SetLayout(Vector2 size, Vector2 canvasPivot, Vector2 canvasScale, float canvasRotation)
    {
        Size = size;
        CanvasPivot = canvasPivot;
        CanvasScale = canvasScale;
        CanvasRotation = canvasRotation;
    }

    internal void SetGroupState(float alpha, bool interactable, bool blocksRaycasts)
    {
        GroupAlpha = alpha;
        GroupInteractable = interactable;
        GroupBlocksRaycasts = blocksRaycasts;
    }

    private void Set(ref Vector2 field, Vector2 value, string property)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            Log.Error($"`{SceneObjectOrNull?.Name}`: RectTransform.`{property}` {value} rejected: it must hold finite numbers.");
            return;
        }

        if (field != value)
        {
            field = value;
            SetDirty();
        }
    }
}
