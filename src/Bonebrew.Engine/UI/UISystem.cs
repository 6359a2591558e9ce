using System.Numerics;

namespace Bonebrew.Engine.UI;

/// <summary>
/// The global UI pass. After the late components (and the cameras) it lays out every canvas that
/// changed, its screen size included, and rebuilds its draw list; a frame in which nothing changed
/// costs a check per canvas and allocates nothing. Canvases add it to their engine when it is
/// missing. Hit testing (<see cref="Raycast"/>) walks the draw lists front to back.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private static readonly FixedFontMetrics s_defaultMetrics = new();

    private readonly List<Canvas> _canvases = [];
    private readonly List<List<RectTransform>> _childLists = [];
    private readonly List<List<Rect>> _rectLists = [];
    private Vector2 _screenSize = new(1280f, 720f);
    private IFontMetrics _fontMetrics = s_defaultMetrics;

    /// <summary>Runs after the camera systems at the same point of the frame.</summary>
    public override int Order => 1000;

    /// <summary>The screen (window) size in pixels; the desktop sets it every frame. Default 1280 × 720.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (!(value.X >= 1) || !(value.Y >= 1) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"UISystem: `{nameof(ScreenSize)}` {value} rejected: both sides must be at least 1 pixel.");
                return;
            }

            _screenSize = value;
        }
    }

    /// <summary>Font sizes for text layout; the desktop sets its real font's. Default <see cref="FixedFontMetrics"/>.</summary>
    public IFontMetrics FontMetrics
    {
        get => _fontMetrics;
        set
        {
            _fontMetrics = value ?? s_defaultMetrics;
            for (var i = 0; i < _canvases.Count; i++)
            {
                _canvases[i].MarkDirty();
            }
        }
    }

    /// <summary>The enabled top-level canvases, in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The engine's UI system, added when missing.</summary>
    public static UISystem For(Engine engine) => engine.GetSystem<UISystem>() ?? engine.AddSystem(new UISystem());

    public override void AfterLateUpdate() => LayoutNow();

    public override void Shutdown() => _canvases.Clear();

    /// <summary>Lays out every canvas that changed, now (a panel that must be measured before the frame ends).</summary>
    public void LayoutNow()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var version = canvas.Transform.HierarchyVersion;
            var rescaled = canvas.UpdateScale(_screenSize);
            if (rescaled || canvas.IsDirty || version != canvas.SeenHierarchyVersion)
            {
                Layout(canvas);
                canvas.MarkLaidOut(version);
            }
        }
    }

    /// <summary>
    /// The top-most draw item under <paramref name="screenPoint"/> (pixels, y down) that is a raycast
    /// target not let through by a canvas group. Screen-space canvases come first, from the highest
    /// sort order down; then world-space canvases, nearest to their camera first.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, out UIDrawItem hit)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace && HitItems(canvas, canvas.ScreenToCanvas(screenPoint), out hit))
            {
                return true;
            }
        }

        var found = false;
        var nearest = float.PositiveInfinity;
        hit = default;
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            // PERF: a world-space canvas that nothing can hit (a health bar, a floating number) costs no ray.
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace
                && AnyRaycastTarget(canvas)
                && canvas.TryScreenToCanvas(screenPoint, out var point, out var distance)
                && distance < nearest
                && HitItems(canvas, point, out var item))
            {
                hit = item;
                nearest = distance;
                found = true;
            }
        }

        return found;
    }

    private static bool AnyRaycastTarget(Canvas canvas)
    {
        var items = canvas.DrawItems;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].RaycastTarget)
            {
                return true;
            }
        }

        return false;
    }

    private static bool HitItems(Canvas canvas, Vector2 point, out UIDrawItem hit)
    {
        var items = canvas.DrawItems;
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (items[i].RaycastTarget && items[i].Contains(point))
            {
                hit = items[i];
                return true;
            }
        }

        hit = default;
        return false;
    }

    internal static IFontMetrics MetricsFor(Engine? engine) => engine?.GetSystem<UISystem>()?.FontMetrics ?? s_defaultMetrics;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            SortCanvases();
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void SortCanvases()
    {
        // Insertion sort: stable (equal orders keep their registration order) and allocation-free.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private void Layout(Canvas canvas)
    {
        var items = canvas.ItemList;
        items.Clear();
        var root = canvas.RectTransform;
        if (IsNested(canvas))
        {
            // Laid out with the canvas above it.
            return;
        }

        var size = canvas.Size;
        root.SetLayout(size, size * root.Pivot, Vector2.One, 0f);
        Visit(root, 0, 1f, true, true, items);
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>()?.CanvasComponent != null)
            {
                return true;
            }
        }

        return false;
    }

    private void Visit(RectTransform node, int depth, float alpha, bool interactable, bool blocks, List<UIDrawItem> items)
    {
        if (node.Group is { IsActiveAndEnabled: true } group)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        node.SetGroupState(alpha, interactable, blocks);
        if (node.Graphic is { IsActiveAndEnabled: true } graphic)
        {
            graphic.Rebuild(_fontMetrics);
            var color = graphic.Color;
            items.Add(new UIDrawItem(
                graphic,
                node.Rect,
                node.Pivot,
                node.CanvasRotation,
                node.CanvasScale,
                color.WithAlpha(color.A * alpha),
                alpha,
                graphic.RaycastTarget && blocks,
                interactable,
                node.Blur is { IsActiveAndEnabled: true }));
        }

        var children = ChildList(depth);
        var rects = RectList(depth);
        children.Clear();
        var transforms = node.Transform.Children;
        for (var i = 0; i < transforms.Count; i++)
        {
            var child = transforms[i].SceneObject.GetComponent<RectTransform>();
            if (child != null && child.IsActiveAndEnabled)
            {
                children.Add(child);
            }
        }

        var laidOut = node.LayoutGroup is { IsActiveAndEnabled: true } layoutGroup;
        if (laidOut)
        {
            // The group places only the children that take part; the others keep their anchors.
            var placed = ChildList(depth + 1);
            placed.Clear();
            for (var i = 0; i < children.Count; i++)
            {
                if (LayoutUtility.TakesPartInLayout(children[i]))
                {
                    placed.Add(children[i]);
                }
            }

            node.LayoutGroup!.Arrange(node, placed, rects, _fontMetrics);
            var k = 0;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (k < placed.Count && placed[k] == child)
                {
                    Place(node, child, rects[k]);
                    k++;
                }
                else
                {
                    Place(node, child, FromAnchors(node, child));
                }
            }
        }
        else
        {
            for (var i = 0; i < children.Count; i++)
            {
                Place(node, children[i], FromAnchors(node, children[i]));
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], depth + 1, alpha, interactable, blocks, items);
        }
    }

    /// <summary>The child's rect from its anchors (top-left relative to the parent's top-left), sized by its fitter.</summary>
    private Rect FromAnchors(RectTransform parent, RectTransform child)
    {
        var parentSize = parent.Size;
        var span = child.AnchorMax - child.AnchorMin;
        var size = Vector2.Max(Vector2.Zero, (span * parentSize) + child.SizeDelta);
        if (child.Fitter is { IsActiveAndEnabled: true } fitter)
        {
            if (fitter.HorizontalFit != FitMode.Unconstrained)
            {
                var s = LayoutUtility.GetSizes(child, 0, float.PositiveInfinity, _fontMetrics);
                size.X = fitter.HorizontalFit == FitMode.MinSize ? s.Min : s.Preferred;
            }

            if (fitter.VerticalFit != FitMode.Unconstrained)
            {
                var s = LayoutUtility.GetSizes(child, 1, size.X, _fontMetrics);
                size.Y = fitter.VerticalFit == FitMode.MinSize ? s.Min : s.Preferred;
            }
        }

        var anchorPoint = parentSize * (child.AnchorMin + (span * child.Pivot));
        var pivotPosition = anchorPoint + child.AnchoredPosition;
        var topLeft = pivotPosition - (size * child.Pivot);
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    private static void Place(RectTransform parent, RectTransform child, Rect rect)
    {
        var size = new Vector2(MathF.Max(0f, rect.Width), MathF.Max(0f, rect.Height));
        var pivotInParent = new Vector2(rect.X, rect.Y) + (size * child.Pivot) - (parent.Size * parent.Pivot);
        var canvasPivot = parent.CanvasPivot + UIGeometry.Rotate(pivotInParent * parent.CanvasScale, parent.CanvasRotation);
        child.SetLayout(size, canvasPivot, parent.CanvasScale * child.Scale, parent.CanvasRotation + child.Rotation);
    }

    private List<RectTransform> ChildList(int depth)
    {
        while (_childLists.Count <= depth)
        {
            _childLists.Add([]);
        }

        return _childLists[depth];
    }

    private List<Rect> RectList(int depth)
    {
        while (_rectLists.Count <= depth)
        {
            _rectLists.Add([]);
        }

        return _rectLists[depth];
    }
}
