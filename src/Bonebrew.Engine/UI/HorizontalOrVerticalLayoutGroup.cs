/*
 * Measures and places children along a main axis, which the subclass picks, and a cross axis.
 * CalculateSizes sums the children's sizes on the main axis and takes the largest on the cross
 * axis. Arrange works through width and then height, reading sizes through ChildSizes into static
 * scratch arrays, and hands the main axis to ArrangeMain while sizing the cross axis itself. The
 * scratch arrays are shared by all instances and hold meaning just during one Arrange call, so
 * nothing that Arrange calls to measure a child may write to them.
 */
namespace Bonebrew.Engine.UI;

/// <summary>
/// Lines its children up along one axis with <see cref="Spacing"/> between them. On an axis whose
/// size it controls, a child gets its preferred size when there is room, something between its
/// minimum and preferred when there is not, and a share of the rest by flexible size when there is
/// more (force expand counts every child as at least 1 flexible). On an axis it does not control, a
/// child keeps its own size (its size delta) and force expand only widens its slot.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private static float[] s_min = new float[16];
    private static float[] s_pref = new float[16];
    private static float[] s_flex = new float[16];
    /// <summary>
    /// Has two uses: ArrangeMain keeps its slots here, and between the two passes of Arrange it
    /// carries the final child widths that serve as hints for heights.
    /// </summary>
    private static float[] s_width = new float[16];

    private float _spacing;
    private bool _controlWidth = true;
    private bool _controlHeight = true;
    private bool _expandWidth = true;
    private bool _expandHeight = true;

    /// <summary>Room between neighbours in canvas units. Default 0.</summary>
    public float Spacing
    {
        get => _spacing;
        set
        {
            if (!RejectNaN(value, nameof(Spacing)))
            {
                _spacing = value;
                SetDirty();
            }
        }
    }

    public bool ChildControlWidth { get => _controlWidth; set => SetFlag(ref _controlWidth, value); }

    public bool ChildControlHeight { get => _controlHeight; set => SetFlag(ref _controlHeight, value); }

    public bool ChildForceExpandWidth { get => _expandWidth; set => SetFlag(ref _expandWidth, value); }

    public bool ChildForceExpandHeight { get => _expandHeight; set => SetFlag(ref _expandHeight, value); }

    /// <summary>0 when children run left to right, 1 when top to bottom.</summary>
    internal abstract int MainAxis { get; }

    internal override LayoutSizes CalculateSizes(RectTransform self, int axis, float width, IFontMetrics metrics)
    {
        var isMain = axis == MainAxis;
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = 0f, pref = 0f, flex = 0f;
        var count = 0;
        var children = self.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = Placed(children[i]);
            if (child == null)
            {
                continue;
            }

            // Height can depend on width, as with wrapped text, so a height request carries a
            // width hint; a width request is unconstrained.
            var s = ChildSizes(child, axis, axis == 1 ? HintFor(child, width, metrics) : float.PositiveInfinity, metrics);
            if (isMain)
            {
                min += s.Min;
                pref += s.Preferred;
                flex += s.Flexible;
            }
            else
            {
                // Across the main axis children sit side by side, so the largest one decides.
                // Preferred sizes of 50 and 70 with spacing 10 give 130 along the main axis but 70
                // across it, before padding.
                min = MathF.Max(min, s.Min);
                pref = MathF.Max(pref, s.Preferred);
                flex = MathF.Max(flex, s.Flexible);
            }

            count++;
        }

        if (isMain && count > 1)
        {
            min += _spacing * (count - 1);
            pref += _spacing * (count - 1);
        }

        return new LayoutSizes(min + pad, pref + pad, flex);
    }

    internal override void Arrange(RectTransform self, List<RectTransform> children, List<Rect> rects, IFontMetrics metrics)
    {
        var n = children.Count;
        Grow(n);
        var size = self.Size;
        rects.Clear();
        for (var i = 0; i < n; i++)
        {
            // Set rewrites one axis of an existing entry, so the list needs an entry per child
            // before the first pass.
            rects.Add(default);
        }

        // Widths first, so that wrapped texts know their width when asked for a height.
        for (var axis = 0; axis < 2; axis++)
        {
            var inner = (axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
            var start = axis == 0 ? Padding.Left : Padding.Top;
            var align = axis == 0 ? Alignment.Horizontal(ChildAlignment) : Alignment.Vertical(ChildAlignment);
            var control = axis == 0 ? _controlWidth : _controlHeight;
            for (var i = 0; i < n; i++)
            {
                var hint = axis == 1 ? s_width[i] : float.PositiveInfinity;
                var s = ChildSizes(children[i], axis, hint, metrics);
                s_min[i] = s.Min;
                s_pref[i] = s.Preferred;
                s_flex[i] = s.Flexible;
            }

            if (axis == MainAxis)
            {
                ArrangeMain(children, rects, axis, inner, start, align, control);
            }
            else
            {
                for (var i = 0; i < n; i++)
                {
                    // A flexible child fills the inner size, and others stop at their preferred
                    // size: with minimum 20 and preferred 60, an inner size of 100 gives 100 if
                    // flexible and 60 if not. The upper bound is raised to the minimum because
                    // Math.Clamp throws when its bounds are reversed.
                    var childSize = control
                        ? (s_flex[i] > 0 ? MathF.Max(s_min[i], inner) : Math.Clamp(inner, s_min[i], MathF.Max(s_min[i], s_pref[i])))
                        : Natural(children[i], axis);
                    Set(rects, i, axis, start + ((inner - childSize) * align), childSize);
                }
            }

            if (axis == 0)
            {
                for (var i = 0; i < n; i++)
                {
                    // Replaces any slots ArrangeMain left here, since a slot can be wider than the
                    // child in it.
                    s_width[i] = rects[i].Width;
                }
            }
        }
    }

    private void ArrangeMain(List<RectTransform> children, List<Rect> rects, int axis, float inner, float start, float align, bool control)
    {
        var n = children.Count;
        float totalMin = 0f, totalPref = 0f, totalFlex = 0f;
        for (var i = 0; i < n; i++)
        {
            if (!control)
            {
                // With minimum equal to preferred, the interpolation below has no effect and an
                // uncontrolled child is never squeezed.
                s_min[i] = s_pref[i] = Natural(children[i], axis);
            }

            totalMin += s_min[i];
            totalPref += s_pref[i];
            totalFlex += s_flex[i];
        }

        var available = inner - (_spacing * Math.Max(0, n - 1));
        var lerp = 1f;
        if (available < totalPref)
        {
            // The shortage is shared in proportion to what each child can give up: minimums of 50
            // + 50, preferred 100 + 100 and 150 available give 0.5, so 75 each. Below the total
            // minimum it stays 0 and the children overflow.
            lerp = totalPref > totalMin ? Math.Clamp((available - totalMin) / (totalPref - totalMin), 0f, 1f) : 0f;
        }

        var extra = available > totalPref && totalFlex > 0 ? available - totalPref : 0f;
        var used = 0f;
        for (var i = 0; i < n; i++)
        {
            // Extra room is split by flexible share: 100 left over with shares 1 and 3 adds 25 and
            // 75.
            var slot = s_min[i] + ((s_pref[i] - s_min[i]) * lerp) + (totalFlex > 0 ? extra * s_flex[i] / totalFlex : 0f);
            // In a vertical group this overwrites the width hints, which Arrange has already read
            // for every child by now.
            s_width[i] = slot;
            used += slot;
        }

        used += _spacing * Math.Max(0, n - 1);
        // Alignment shifts the whole row only when flexible children have not taken up the
        // leftover room.
        var pos = start + ((inner - used) * align);
        for (var i = 0; i < n; i++)
        {
            var slot = s_width[i];
            var childSize = control ? slot : s_pref[i];
            // An uncontrolled child keeps its size inside a wider slot: 50 in a slot of 80 with a
            // factor of 0.5 sits 15 in.
            Set(rects, i, axis, pos + ((slot - childSize) * align), childSize);
            pos += slot + _spacing;
        }
    }

    private LayoutSizes ChildSizes(RectTransform child, int axis, float width, IFontMetrics metrics)
    {
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        LayoutSizes s;
        if (control)
        {
            s = LayoutUtility.GetSizes(child, axis, width, metrics);
        }
        else
        {
            var natural = Natural(child, axis);
            // The child's own size is both minimum and preferred, but its flexible share is still
            // read because it can widen the slot.
            s = new LayoutSizes(natural, natural, LayoutUtility.GetSizes(child, axis, width, metrics).Flexible);
        }

        // Force expand sets a floor of 1, so a child with a flexible size of 3 keeps its larger
        // share.
        return expand ? s with { Flexible = MathF.Max(s.Flexible, 1f) } : s;
    }

    private float HintFor(RectTransform child, float width, IFontMetrics metrics)
    {
        if (!_controlWidth)
        {
            return Natural(child, 0);
        }

        // A vertical group offers each child its full inner width. In a horizontal group the slots
        // are not yet known while measuring, so the child's preferred width is the estimate.
        return MainAxis == 1 ? width - Padding.Horizontal : LayoutUtility.GetSizes(child, 0, float.PositiveInfinity, metrics).Preferred;
    }

    private static void Set(List<Rect> rects, int i, int axis, float position, float size)
    {
        var r = rects[i];
        // Changes one axis and keeps the other, so the height pass does not disturb the widths.
        // Negative sizes become 0.
        rects[i] = axis == 0 ? r with { X = position, Width = MathF.Max(0f, size) } : r with { Y = position, Height = MathF.Max(0f, size) };
    }

    private static void Grow(int n)
    {
        // The four arrays grow together, so one length speaks for all. Old contents are dropped,
        // which is why Arrange calls this before filling them.
        if (s_min.Length >= n)
        {
            return;
        }

        var length = Math.Max(n, s_min.Length * 2);
        s_min = new float[length];
        s_pref = new float[length];
        s_flex = new float[length];
        s_width = new float[length];
    }

    private void SetFlag(ref bool field, bool value)
    {
        field = value;
        SetDirty();
    }
}
