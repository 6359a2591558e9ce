/*
 * Checks how the UI system turns anchors, pivots, scales and layout groups into rects on a canvas.
 * A test builds a small tree through the rig, steps a frame, and then compares the computed rects,
 * scale factor or draw items with numbers worked out by hand. Setting a property does not by
 * itself give a result to read, so the frame has to come between the last change and the
 * assertions. Canvas coordinates start at the top left with Y growing downwards, and the rig's
 * reference resolution is 1280 × 720. xUnit makes a new instance for each test case, so no canvas
 * carries over from one to the next.
 */
using System.Numerics;
using Bonebrew.Engine.UI;

namespace Bonebrew.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The third case has unequal ratios, 1920 / 1280 = 1.5 and 720 / 720 = 1. The expected scale
    /// of 1.5 shows that width decides by default, which leaves the canvas 720 / 1.5 = 480 units
    /// high.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1f, 1280f, 720f)]
    [InlineData(2560f, 1440f, 2f, 1280f, 720f)]
    [InlineData(1920f, 720f, 1.5f, 1280f, 480f)]
    public void NestedAnchoredLayoutFollowsTheScreenSize(float screenW, float screenH, float scale, float canvasW, float canvasH)
    {
        _rig.UI.ScreenSize = new Vector2(screenW, screenH);
        var canvas = _rig.MakeCanvas();

        // A panel inset by 20 on every side, a badge pinned 10 in from its top-right corner, and a
        // strip over the lower half of the badge.
        var panel = SceneObject.Create<RectTransform>("panel", canvas.Transform).Stretch();
        // On a stretched rect the size delta is added to the parent's size, so -40 leaves 1280 -
        // 40 = 1240 wide, and the centred result is an inset of 20 on both sides.
        panel.SizeDelta = new Vector2(-40f, -40f);
        var badge = SceneObject.Create<RectTransform>("badge", panel.Transform);
        // Both anchors on one point make the size delta the plain size. With Y downwards, (1, 0)
        // is the top-right corner, so the offset of (-10, 10) below moves the badge inwards.
        badge.AnchorMin = badge.AnchorMax = new Vector2(1f, 0f);
        badge.Pivot = new Vector2(1f, 0f);
        badge.SizeDelta = new Vector2(100f, 50f);
        badge.AnchoredPosition = new Vector2(-10f, 10f);
        var strip = SceneObject.Create<RectTransform>("strip", badge.Transform);
        strip.AnchorMin = new Vector2(0f, 0.5f);
        strip.AnchorMax = Vector2.One;
        strip.SizeDelta = Vector2.Zero;

        _rig.Frame();

        var inputs = $"screen {screenW}×{screenH}";
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(canvasW, canvasH), canvas.Size);
        AssertRect(new Rect(20f, 20f, canvasW - 40f, canvasH - 40f), panel.Rect, inputs + " panel");
        // The panel's right edge is at canvasW - 20; going 10 further in and then 100 for the
        // badge's width gives canvasW - 130. The top is 20 + 10 = 30.
        AssertRect(new Rect(canvasW - 130f, 30f, 100f, 50f), badge.Rect, inputs + " badge");
        // The strip starts halfway down the badge, 30 + 0.5 × 50 = 55, and keeps the other 25
        // units of height.
        AssertRect(new Rect(canvasW - 130f, 55f, 100f, 25f), strip.Rect, inputs + " strip");
        // Screen pixels are canvas units times the scale: in the third case (1150, 30) becomes
        // (1725, 45).
        Assert.Equal(new Vector2((canvasW - 130f) * scale, 30f * scale), canvas.CanvasToScreen(badge.Rect.Position));
    }

    /// <summary>
    /// The ratios differ on purpose: width would give 1920 / 1280 = 1.5, height gives 1440 / 720 =
    /// 2. With the match at 1 only height counts, so the canvas is 1920 / 2 = 960 wide.
    /// </summary>
    [Fact]
    public void MatchingHeightScalesByTheScreenHeight()
    {
        _rig.UI.ScreenSize = new Vector2(1920f, 1440f);
        var canvas = _rig.MakeCanvas();
        canvas.MatchWidthOrHeight = 1f;
        _rig.Frame();
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(960f, 720f), canvas.Size);
    }

    /// <summary>
    /// Each case makes one axis negative and leaves the other valid, which proves that the axes are
    /// clamped separately: (-200, 50) lays out as (0, 50).
    /// </summary>
    [Theory]
    [InlineData(-200f, 50f, 0f, 50f)]
    [InlineData(30f, -1f, 30f, 0f)]
    public void NegativeSizesLayOutAsZero(float deltaX, float deltaY, float width, float height)
    {
        var canvas = _rig.MakeCanvas();
        var box = UIRig.Box(canvas, "box", 10f, 10f, deltaX, deltaY);
        var stretched = SceneObject.Create<RectTransform>("stretched", canvas.Transform).Stretch();
        // The stretch would come to 1280 - 5000 = -3720 wide, so here the clamp has to act on the
        // sum of parent size and delta, not on the delta alone.
        stretched.SizeDelta = new Vector2(-5000f, deltaY);
        _rig.Frame();
        Assert.Equal(new Vector2(width, height), box.Size);
        Assert.True(stretched.Size.X == 0f, $"a stretch narrower than nothing is {stretched.Size.X} wide");
    }

    [Fact]
    public void NonFiniteValuesAreRejectedWithALoggedError()
    {
        // The capture has to be listening before the bad values are set, or errors logged by the
        // setters would be missed.
        using var log = new LogCapture();
        var canvas = _rig.MakeCanvas();
        var box = UIRig.Box(canvas, "box", 10f, 20f, 30f, 40f);
        box.AnchoredPosition = new Vector2(float.NaN, 0f);
        // Only Y is infinite, yet the whole vector is refused: the size stays (30, 40) and does
        // not become (1, 40).
        box.SizeDelta = new Vector2(1f, float.PositiveInfinity);
        box.Rotation = float.NaN;
        var group = box.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = float.NaN;
        _rig.Frame();

        Assert.Equal(new Vector2(10f, 20f), box.AnchoredPosition);
        Assert.Equal(new Vector2(30f, 40f), box.SizeDelta);
        Assert.Equal(1f, group.Alpha);
        AssertRect(new Rect(10f, 20f, 30f, 40f), box.Rect, "after rejected sets");
        // Looking for the property name in backticks ties each error to its own setter, and a
        // count of exactly 1 also fails if the frame logs the same error again.
        Assert.Equal(1, log.Count(LogKind.Error, "`AnchoredPosition`"));
        Assert.Equal(1, log.Count(LogKind.Error, "`SizeDelta`"));
        Assert.Equal(1, log.Count(LogKind.Error, "`Rotation`"));
        Assert.Equal(1, log.Count(LogKind.Error, "`Alpha`"));
        Assert.Contains("`box`", log.All, StringComparison.Ordinal);
    }

    [Fact]
    public void ScaleAndRotationTurnChildrenAboutThePivot()
    {
        var canvas = _rig.MakeCanvas();
        var popup = UIRig.Box(canvas, "popup", 100f, 100f, 200f, 100f);
        popup.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre shifts the box, so the position moves to the centre too.
        // The popup again covers 100 to 300 across and 100 to 200 down.
        popup.AnchoredPosition = new Vector2(200f, 150f);
        var child = SceneObject.Create<RectTransform>("child", popup.Transform).Stretch();
        popup.Scale = new Vector2(0.5f, 0.5f);
        _rig.Frame();
        // Half of 200 × 100 about the fixed centre (200, 150) is 100 × 50 starting at (150, 125).
        // The child has no scale of its own, so its rect shows that the parent's scale is passed
        // down.
        AssertRect(new Rect(150f, 125f, 100f, 50f), child.Rect, "half-scaled popup child");

        // Scale goes back to one so that the turn is tested on the full 200 × 100 box.
        popup.Scale = Vector2.One;
        popup.Rotation = 90f;
        var corner = UIRig.Box(popup, "corner", 0f, 0f, 10f, 10f);
        _rig.Frame();

        // The popup's top-left corner (100, 100) turns clockwise about (200, 150) to (250, 50).
        Assert.Equal(250f, corner.CanvasPivot.X, 3);
        Assert.Equal(50f, corner.CanvasPivot.Y, 3);
        // Turned upright, the popup covers 150 to 250 across and 50 to 250 down. Both points are
        // picked to give the opposite answer on the unturned box, so a hit test that ignores
        // rotation fails twice.
        Assert.True(popup.ContainsCanvasPoint(new Vector2(200f, 230f)), "a point below the centre lies on the popup turned upright");
        Assert.False(popup.ContainsCanvasPoint(new Vector2(290f, 150f)), "a point right of the centre lies off the popup turned upright");
    }

    [Fact]
    public void VerticalGroupSharesItsHeightByPreferredThenFlexibleSizes()
    {
        var canvas = _rig.MakeCanvas();
        var column = UIRig.Box(canvas, "column", 0f, 0f, 200f, 400f);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The arguments run left, right, top, bottom, as the expected rects show: children start
        // at (10, 5) and are 200 - 10 - 20 = 170 wide.
        group.Padding = new Padding(10f, 20f, 5f, 15f);
        group.Spacing = 10f;
        // With forced expansion off, spare height goes only to children with a positive flexible
        // size, so `a` stays at its preferred 50.
        group.ChildForceExpandHeight = false;
        var a = Row(column, "a", preferred: 50f, flexible: -1f);
        var b = Row(column, "b", preferred: 100f, flexible: 1f);
        var c = Row(column, "c", preferred: 30f, flexible: 3f);
        var ignored = Row(column, "ignored", preferred: 999f, flexible: -1f);
        // Without this flag the preferred height of 999 would take part in the sharing and upset
        // the other three rows.
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        ignored.AnchoredPosition = new Vector2(1f, 2f);
        ignored.SizeDelta = new Vector2(3f, 4f);
        _rig.Frame();

        // Inner height 380, minus 20 spacing = 360; preferred 180, so 180 more goes 1:3 to b and c.
        AssertRect(new Rect(10f, 5f, 170f, 50f), a.Rect, "a");
        // `b` gets 100 + 45 = 145 and `c` gets 30 + 135 = 165. The tops follow from the spacing, 5
        // + 50 + 10 = 65 and 65 + 145 + 10 = 220, and `c` ends at 385, just above the bottom
        // padding of 15.
        AssertRect(new Rect(10f, 65f, 170f, 145f), b.Rect, "b");
        AssertRect(new Rect(10f, 220f, 170f, 165f), c.Rect, "c");
        AssertRect(new Rect(1f, 2f, 3f, 4f), ignored.Rect, "ignored keeps its anchors");
    }

    [Fact]
    public void CrowdedHorizontalGroupShrinksChildrenTowardsTheirMinimum()
    {
        var canvas = _rig.MakeCanvas();
        var row = UIRig.Box(canvas, "row", 0f, 0f, 150f, 40f);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var a = Cell(row, "a", min: 20f, preferred: 100f);
        var b = Cell(row, "b", min: 40f, preferred: 120f);
        _rig.Frame();

        // 150 lies 90 above the 60 minimum out of a 160 range: each child goes 9/16 of its way.
        Assert.Equal(20f + (80f * 0.5625f), a.Size.X, 3);
        Assert.Equal(40f + (80f * 0.5625f), b.Size.X, 3);
        Assert.Equal(a.Rect.XMax, b.Rect.X, 3);
        // No height was set on the cell, so the 40 comes from the group stretching it over the
        // row.
        Assert.Equal(40f, a.Size.Y);
    }

    [Fact]
    public void GridFillsRowsAndCentresTheBlock()
    {
        var canvas = _rig.MakeCanvas();
        var grid = UIRig.Box(canvas, "grid", 0f, 0f, 300f, 300f);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(50f, 40f);
        layout.Spacing = new Vector2(10f, 5f);
        // Two columns for five cells make three rows, so the block is 2 × 50 + 10 = 110 wide and 3
        // × 40 + 2 × 5 = 130 high.
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
        {
            cells.Add(UIRig.Box(grid, "cell" + i, 0f, 0f, 1f, 1f));
        }

        _rig.Frame();

        // Block 110 × 130 centred in 300 × 300.
        AssertRect(new Rect(95f, 85f, 50f, 40f), cells[0].Rect, "cell0");
        AssertRect(new Rect(155f, 85f, 50f, 40f), cells[1].Rect, "cell1");
        AssertRect(new Rect(95f, 175f, 50f, 40f), cells[4].Rect, "cell4");
    }

    [Fact]
    public void ContentSizeFitterSizesAGroupToItsTexts()
    {
        var canvas = _rig.MakeCanvas();
        // The starting size of 10 × 10 is smaller than the content, so the final size can only
        // come from the fitter.
        var box = UIRig.Box(canvas, "box", 0f, 0f, 10f, 10f);
        var group = box.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = Padding.All(4f);
        group.Spacing = 2f;
        var fitter = box.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        foreach (var word in new[] { "gold", "bones" })
        {
            var text = SceneObject.Create<Text>(word, box.Transform);
            text.Value = word;
            text.FontSize = 20f;
            text.WordWrap = false;
        }

        _rig.Frame();

        // Fixed metrics: 10 units a character at size 20, lines 20 high.
        Assert.Equal(new Vector2(4f + 40f + 2f + 50f + 4f, 28f), box.Size);
    }

    [Fact]
    public void OnlyChangesLayTheCanvasOutAgain()
    {
        var canvas = _rig.MakeCanvas();
        var a = UIRig.ImageBox(canvas, "a", 0f, 0f, 10f, 10f);
        var b = UIRig.ImageBox(canvas, "b", 0f, 0f, 10f, 10f);
        _rig.Frame();
        var count = canvas.LayoutCount;
        // Idle frames must leave the count alone; the later expectations are all relative to this
        // baseline.
        _rig.Frame(3);
        Assert.Equal(count, canvas.LayoutCount);

        a.Transform.SetAsLastSibling();
        _rig.Frame();
        Assert.Equal(count + 1, canvas.LayoutCount);
        // Draw order follows sibling order, so the last sibling is drawn last and ends up on top.
        Assert.Same(a, canvas.DrawItems[^1].Graphic);

        b.SceneObject.SetActive(false);
        _rig.Frame();
        Assert.Equal(1, canvas.DrawItems.Length);

        _rig.UI.ScreenSize = new Vector2(640f, 360f);
        _rig.Frame();
        // One layout each for the reorder, the deactivation and the new screen size. The last one
        // counts although 640 × 360 has the same shape as before and only the scale changes.
        Assert.Equal(count + 3, canvas.LayoutCount);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        var canvas = _rig.MakeCanvas();
        var outer = UIRig.Box(canvas, "outer", 0f, 0f, 100f, 100f);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UIRig.Box(outer, "inner", 0f, 0f, 100f, 100f);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = inner.SceneObject.AddComponent<Image>();
        // The image's own alpha is kept apart from the groups' product: the draw item's `Alpha` is
        // 0.5 × 0.5 = 0.25, and its colour carries 0.8 × 0.25 = 0.2.
        image.Color = new global::Bonebrew.Engine.Rendering.Color(1f, 0f, 0f, 0.8f);
        var free = UIRig.Box(inner, "free", 0f, 0f, 10f, 10f);
        var freeGroup = free.SceneObject.AddComponent<CanvasGroup>();
        // Ignoring the parents cuts the chain here, so 0.9 stays 0.9 and does not drop to 0.9 ×
        // 0.25 = 0.225.
        freeGroup.IgnoreParentGroups = true;
        freeGroup.Alpha = 0.9f;
        free.SceneObject.AddComponent<Image>();
        _rig.Frame();

        Assert.Equal(0.2f, canvas.DrawItems[0].Color.A, 4);
        Assert.Equal(0.25f, canvas.DrawItems[0].Alpha, 4);
        Assert.Equal(0.9f, canvas.DrawItems[1].Alpha, 4);
    }

    /// <summary>
    /// The rect starts at zero size, so any size a test reads later was given by the layout group.
    /// A flexible value of -1 takes no share of the spare height.
    /// </summary>
    private static RectTransform Row(RectTransform parent, string name, float preferred, float flexible)
    {
        var rect = UIRig.Box(parent, name, 0f, 0f, 0f, 0f);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = preferred;
        element.FlexibleHeight = flexible;
        return rect;
    }

    /// <summary>
    /// The horizontal counterpart of `Row`: it sets a minimum as well, because a crowded group
    /// shrinks children from the preferred width towards it.
    /// </summary>
    private static RectTransform Cell(RectTransform parent, string name, float min, float preferred)
    {
        var rect = UIRig.Box(parent, name, 0f, 0f, 0f, 0f);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.MinWidth = min;
        element.PreferredWidth = preferred;
        return rect;
    }

    /// <summary>
    /// Compares within 0.001 to absorb float rounding. A NaN in either rect makes its comparison
    /// false, so it fails the assertion and does not slip through.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, string what)
    {
        var close = MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f;
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }
}
