/*
 * Measures a grid from its number of placed children and turns a child list into one cell rect per
 * child. Shape settles the column and row counts; the height measurement and Arrange both go
 * through it, while the width measurement picks its columns itself because it has no width to fit
 * them into. Arrange then sizes the occupied block, aligns it inside the padding and maps each
 * child index to a column and row. Accepted property values are followed by SetDirty; rejected
 * ones are logged and leave the old value in place.
 */
using System.Numerics;

namespace Bonebrew.Engine.UI;

/// <summary>
/// Places its children in cells of <see cref="CellSize"/> with <see cref="Spacing"/> between them,
/// filling rows left to right from the top (or columns top to bottom when
/// <see cref="FillColumnsFirst"/>); the block of cells sits in the padded rect by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    /// <summary>
    /// Must stay 1 or more, because Ceil divides by it.
    /// </summary>
    private int _constraintCount = 2;
    private bool _fillColumnsFirst;

    /// <summary>Size of every child in canvas units. Default 100 × 100.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set
        {
            // NaN makes >= false, so the negated tests reject it along with negative sizes;
            // IsFinite adds positive infinity.
            if (!(value.X >= 0) || !(value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: GridLayoutGroup.`{nameof(CellSize)}` {value} rejected: it must hold finite sizes, 0 or more.");
                return;
            }

            _cellSize = value;
            SetDirty();
        }
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set
        {
            // Negative spacing is accepted and makes cells overlap, so Fit has to cope with a cell
            // plus spacing of 0 or less.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: GridLayoutGroup.`{nameof(Spacing)}` {value} rejected: it must hold finite numbers.");
                return;
            }

            _spacing = value;
            SetDirty();
        }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set
        {
            _constraint = value;
            SetDirty();
        }
    }

    /// <summary>Columns or rows for a fixed constraint, at least 1. Default 2.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set
        {
            if (value < 1)
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: GridLayoutGroup.`{nameof(ConstraintCount)}` {value} rejected: it must be 1 or more.");
                return;
            }

            _constraintCount = value;
            SetDirty();
        }
    }

    public bool FillColumnsFirst
    {
        get => _fillColumnsFirst;
        set
        {
            _fillColumnsFirst = value;
            SetDirty();
        }
    }

    internal override LayoutSizes CalculateSizes(RectTransform self, int axis, float width, IFontMetrics metrics)
    {
        var n = CountPlaced(self);
        int columns;
        int rows;
        if (axis == 0)
        {
            // A flexible grid aims for a roughly square block here: 5 children give ceil(2.24) = 3
            // columns.
            columns = _constraint switch
            {
                GridConstraint.FixedColumnCount => _constraintCount,
                GridConstraint.FixedRowCount => Ceil(n, _constraintCount),
                _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            var pref = Padding.Horizontal + Span(columns, _cellSize.X, _spacing.X);
            // A flexible grid can wrap down to a single column, so its minimum is one cell; a
            // fixed constraint cannot shrink, so its minimum equals its preferred width.
            var min = Padding.Horizontal + (_constraint == GridConstraint.Flexible ? _cellSize.X : pref - Padding.Horizontal);
            return new LayoutSizes(min, pref, 0f);
        }

        // A width that is not finite cannot be divided into columns, so the current width stands
        // in for it.
        var w = float.IsFinite(width) ? width : self.Size.X;
        Shape(n, w, float.PositiveInfinity, out columns, out rows);
        var height = Padding.Vertical + Span(rows, _cellSize.Y, _spacing.Y);
        return new LayoutSizes(height, height, 0f);
    }

    internal override void Arrange(RectTransform self, List<RectTransform> children, List<Rect> rects, IFontMetrics metrics)
    {
        rects.Clear();
        var n = children.Count;
        var size = self.Size;
        Shape(n, size.X, size.Y, out var columns, out var rows);
        // Shape may return more columns or rows than there are children; capping them keeps empty
        // cells out of the block that gets aligned.
        var usedColumns = Math.Min(columns, Math.Max(1, n));
        var usedRows = Math.Min(rows, Math.Max(1, n));
        // The direction that fills second is measured by what the children reach: 4 children in 3
        // fixed columns, filled by column, make 2 rows and occupy just 2 columns.
        var blockWidth = Span(_fillColumnsFirst ? Ceil(n, rows) : usedColumns, _cellSize.X, _spacing.X);
        var blockHeight = Span(_fillColumnsFirst ? usedRows : Ceil(n, columns), _cellSize.Y, _spacing.Y);
        // The leftover room times the alignment factor is the offset: 400 wide with a 320 block
        // and a factor of 0.5 starts 40 in. A block larger than the room gives a negative offset.
        var x0 = Padding.Left + ((size.X - Padding.Horizontal - blockWidth) * Alignment.Horizontal(ChildAlignment));
        var y0 = Padding.Top + ((size.Y - Padding.Vertical - blockHeight) * Alignment.Vertical(ChildAlignment));
        for (var i = 0; i < n; i++)
        {
            var column = _fillColumnsFirst ? i / rows : i % columns;
            var row = _fillColumnsFirst ? i % rows : i / columns;
            rects.Add(new Rect(x0 + (column * (_cellSize.X + _spacing.X)), y0 + (row * (_cellSize.Y + _spacing.Y)), _cellSize.X, _cellSize.Y));
        }
    }

    private void Shape(int n, float width, float height, out int columns, out int rows)
    {
        // An empty grid is shaped as if it had one child, which keeps both counts at 1 or more for
        // the divisions in Arrange.
        n = Math.Max(1, n);
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                rows = Ceil(n, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = Ceil(n, rows);
                break;
            default:
                if (_fillColumnsFirst)
                {
                    rows = Fit(height - Padding.Vertical, _cellSize.Y, _spacing.Y);
                    columns = Ceil(n, rows);
                }
                else
                {
                    columns = Fit(width - Padding.Horizontal, _cellSize.X, _spacing.X);
                    rows = Ceil(n, columns);
                }

                break;
        }
    }

    private static int Fit(float room, float cell, float spacing)
    {
        if (!float.IsFinite(room) || cell + spacing <= 0)
        {
            // Stands for unlimited, yet is small enough that adding a child count to it in Ceil
            // does not overflow.
            return int.MaxValue / 4;
        }

        // The last cell needs no spacing after it, so one spacing is added to the room: 320 with
        // cells of 100 and spacing 10 gives 330 / 110 = 3. The small addend keeps rounding error
        // from losing a cell that fits exactly.
        return Math.Max(1, (int)MathF.Floor((room + spacing + 1e-3f) / (cell + spacing)));
    }

    private static int Ceil(int n, int by) => Math.Max(1, (n + by - 1) / by);

    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0f : (count * cell) + ((count - 1) * spacing);

    private static int CountPlaced(RectTransform self)
    {
        var count = 0;
        var children = self.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Placed(children[i]) != null)
            {
                count++;
            }
        }

        return count;
    }
}
