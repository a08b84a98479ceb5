/*
 * Measures and places the children of a UI rectangle in a row, a column or a grid. Each group
 * works in four steps, a calculate and a set step per axis, which share the child list and the
 * totals kept in LayoutGroup. CalculateLayoutInputHorizontal has to run first, because it gathers
 * the children that the other three steps read. On each axis the calculate step comes before the
 * set step, since rows and columns divide space by the stored totals. The horizontal set step
 * should be done before the vertical calculation, because a flexible grid derives its row count
 * from its current width. Final positions go to each child's RectTransform as upper-left anchors,
 * a size and an anchored position.
 */
using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// Arranges the active children of its rectangle (those not ignoring layout). Children are anchored
/// to the group's upper-left corner; padding and positions are measured from the top, downwards.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    /// <summary>
    /// Not null at any time after construction: the setter swaps null for a new RectOffset, so the
    /// arithmetic on padding needs no checks.
    /// </summary>
    RectOffset _padding = new();

    /// <summary>
    /// X holds the width total and Y the height total. The minimum and preferred totals already
    /// include padding, so code that wants the bare content size must subtract it.
    /// </summary>
    [NotCopied] Vector2 _totalMin;
    [NotCopied] Vector2 _totalPreferred;
    [NotCopied] Vector2 _totalFlexible;
    /// <summary>
    /// Refilled only by CalculateLayoutInputHorizontal. The later steps see the children as they
    /// were then, in hierarchy order, which is also the order of placement.
    /// </summary>
    [NotCopied] readonly List<RectTransform> _children = new();

    public RectOffset padding
    {
        get => _padding;
        set
        {
            _padding = value ?? new RectOffset();
            // Runs on every assignment, even of the same instance, as there is no comparison here.
            LayoutRebuilder.InputsChanged();
        }
    }

    public TextAnchor childAlignment { get; set => LayoutRebuilder.Set(ref field, value); } = TextAnchor.UpperLeft;

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPreferred.X;
    public float flexibleWidth => _totalFlexible.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPreferred.Y;
    public float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    protected List<RectTransform> rectChildren => _children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        foreach (var c in rectTransform.Children)
        {
            if (c is not RectTransform rt || !c.IsAlive || !c.gameObject.activeInHierarchy) continue;
            // One ignorer that says so is enough to leave the child out. A disabled Behaviour has
            // no vote, while an ignorer that is not a Behaviour has no enabled state and is always
            // asked.
            var ignored = false;
            foreach (var ig in c.gameObject.GetComponents<ILayoutIgnorer>())
                if (ig is not Behaviour b || b.isActiveAndEnabled) ignored |= ig.ignoreLayout;
            if (!ignored) _children.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>
    /// Writes one axis and leaves the other as it was, so the horizontal totals survive the
    /// vertical calculation.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Turns the anchor into 0, 0.5 or 1 along the axis: the remainder by 3 is the column, the
    /// whole quotient the row. The division is done on integers before the multiplication, so value
    /// 5 gives 2 * 0.5 = 1 across and 1 * 0.5 = 0.5 down.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        var available = Get(rectTransform.rect.size, axis);
        var surplus = available - required;
        // With width 300, padding 10 left and 20 right, and content of 170, the surplus is 100 and
        // centred content starts at 10 + 50 = 60. Content that is too large makes the surplus
        // negative, so centred content then spills over both sides.
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child <paramref name="pos"/> from the group's left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        Place(rect, axis, pos, Get(rect.sizeDelta, axis), 1f, keepSize: true);

    /// <summary>Puts a child <paramref name="pos"/> from the group's left or top edge and gives it <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        Place(rect, axis, pos, size, 1f, keepSize: false);

    /// <summary>
    /// The scale only shifts the pivot's position; sizeDelta stays in the child's own unscaled
    /// units.
    /// </summary>
    protected static void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor) =>
        Place(rect, axis, pos, Get(rect.sizeDelta, axis), scaleFactor, keepSize: true);

    protected static void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor) =>
        Place(rect, axis, pos, size, scaleFactor, keepSize: false);

    /// <summary>
    /// Both anchors are collapsed onto one edge of the axis, which makes sizeDelta the plain size
    /// there. The other axis is read and written back unchanged, so the two passes do not disturb
    /// each other.
    /// </summary>
    static void Place(RectTransform rect, int axis, float pos, float size, float scaleFactor, bool keepSize)
    {
        var aMin = rect.anchorMin;
        var aMax = rect.anchorMax;
        var sd = rect.sizeDelta;
        var ap = rect.anchoredPosition;
        var pivot = rect.pivot;
        if (axis == 0)
        {
            aMin.X = 0;
            aMax.X = 0;
            if (!keepSize) sd.X = size;
            // The child scales around its pivot, so the pivot's distance from the left edge is
            // scaled too. With pos 10, size 100, pivot 0.5 and scale 2 the pivot lands at 110, and
            // the scaled child covers 10 to 210.
            ap.X = pos + size * pivot.X * scaleFactor;
        }
        else
        {
            aMin.Y = 1;
            aMax.Y = 1;
            if (!keepSize) sd.Y = size;
            // Anchored positions grow upwards while pos is measured downwards, hence the minus
            // signs and the distance from pivot to top, 1 - pivot.Y. With pos 10, size 40 and
            // pivot 0.5 the result is -30, which puts the top edge at -10.
            ap.Y = -pos - size * (1f - pivot.Y) * scaleFactor;
        }
        if (rect.anchorMin != aMin) rect.anchorMin = aMin;
        if (rect.anchorMax != aMax) rect.anchorMax = aMax;
        if (rect.sizeDelta != sd) rect.sizeDelta = sd;
        // This check matters more than the others: the anchoredPosition setter reports a placement
        // change even for an equal value, and under a layout group that marks the layout inputs as
        // changed again.
        if (rect.anchoredPosition != ap) rect.anchoredPosition = ap;
    }

    protected internal override void OnCloned(Component source, Func<EngineObject?, EngineObject?> remap)
    {
        base.OnCloned(source, remap);
        // Gives the copy its own padding object, so that editing the padding of one group does not
        // alter the other.
        _padding = ((LayoutGroup)source)._padding.Clone();
    }
}

/// <summary>The shared arrangement of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set => LayoutRebuilder.Set(ref field, value); }
    /// <summary>
    /// Gives each child a flexible share of at least 1 on this axis, so spare space is divided even
    /// among children that ask for none.
    /// </summary>
    public bool childForceExpandWidth { get; set => LayoutRebuilder.Set(ref field, value); } = true;
    public bool childForceExpandHeight { get; set => LayoutRebuilder.Set(ref field, value); } = true;
    /// <summary>
    /// When off, the child keeps its own sizeDelta, and the group only decides where it sits.
    /// </summary>
    public bool childControlWidth { get; set => LayoutRebuilder.Set(ref field, value); } = true;
    public bool childControlHeight { get; set => LayoutRebuilder.Set(ref field, value); } = true;
    public bool childScaleWidth { get; set => LayoutRebuilder.Set(ref field, value); }
    public bool childScaleHeight { get; set => LayoutRebuilder.Set(ref field, value); }
    /// <summary>
    /// Read only when placing along the main axis; the totals do not depend on the order.
    /// </summary>
    public bool reverseArrangement { get; set => LayoutRebuilder.Set(ref field, value); }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when the axis runs across the line of children: height for a row, width for a
        // column.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                var s = axis == 0 ? child.localScale.X : child.localScale.Y;
                min *= s;
                preferred *= s;
                flexible *= s;
            }
            if (alongOtherAxis)
            {
                // Across the line the children share the same space, so the group needs only as
                // much as its largest child plus padding.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Along the line sizes add up, with one spacing per child; the one too many is
                // taken off after the loop. Three children of 50 with spacing 10 and padding 20
                // give 20 + 180 - 10 = 190.
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // An empty group added no spacing, so taking one off would push its total below the
        // padding.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Keeps preferred from falling below minimum, which the interpolation in
        // SetChildrenAlongAxis relies on for a positive divisor.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Along the main axis this relies on the totals stored by CalcAlongAxis for the same axis and
    /// the same settings.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = Get(rectTransform.rect.size, axis);
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignmentOnAxis = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        var count = children.Count;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                var scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
                // A flexible child may fill the inner space, others stop at their preferred size.
                // With 200 inside, minimum 50 and preferred 120, the child gets 120, or 200 if it
                // is flexible.
                var required = Math.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, start, required, scale);
                else
                {
                    // A child that keeps its size is aligned inside the cell computed for it. An
                    // 80 wide child in a 200 wide cell moves by 60 when centred.
                    var offsetInCell = (required - Get(child.sizeDelta, axis)) * alignmentOnAxis;
                    SetChildAlongAxisWithScale(child, axis, start + offsetInCell, scale);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        var itemFlexibleMultiplier = 0f;
        // Spare space is used in one of two ways: without flexible children the whole block is
        // shifted by the alignment, otherwise the children grow and the block starts at the
        // padding. Flexible values 1 and 2 with a surplus of 60 give a multiplier of 20, so they
        // grow by 20 and 40.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Says how far the children get from minimum (0) to preferred (1). Totals of 100 and 300
        // in a size of 150 give 0.25, so a child with 40 and 120 becomes 60. Equal totals are
        // skipped to avoid dividing by zero.
        var minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = MathEx.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (var k = 0; k < count; k++)
        {
            var child = children[reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
            var childSize = MathEx.LerpUnclamped(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            else
            {
                var offsetInCell = (childSize - Get(child.sizeDelta, axis)) * alignmentOnAxis;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scale);
            }
            // Child sizes here are unscaled, while CalcAlongAxis summed scaled ones. Scaling the
            // step makes the children fill the same length as those totals.
            pos += childSize * scale + spacing;
        }
    }

    static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = Get(child.sizeDelta, axis);
            // Equal minimum and preferred sizes keep the interpolation from shrinking the cell of
            // a child whose size is not controlled.
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their cell grows while they keep their size, which
        // leaves room for the alignment offset.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Has to come first, as it fills the child list that CalcAlongAxis sums.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// Uses the children gathered by the horizontal step. Passing false makes height the cross
    /// axis, so the tallest child decides.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// Passing true makes height the main axis, where sizes and spacing add up.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Children in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numeric order is used in SetLayoutVertical: odd values are on the right, values from 2
    /// up are at the bottom.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    public enum Axis { Horizontal, Vertical }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    int _constraintCount = 2;

    public Corner startCorner { get; set => LayoutRebuilder.Set(ref field, value); } = Corner.UpperLeft;

    /// <summary>The axis filled first.</summary>
    public Axis startAxis { get; set => LayoutRebuilder.Set(ref field, value); } = Axis.Horizontal;

    public Vector2 cellSize { get; set => LayoutRebuilder.Set(ref field, value); } = new(100, 100);

    public Vector2 spacing { get; set => LayoutRebuilder.Set(ref field, value); }

    public Constraint constraint { get; set => LayoutRebuilder.Set(ref field, value); } = Constraint.Flexible;

    public int constraintCount
    {
        get => _constraintCount;
        set
        {
            // Kept at 1 or more because it serves as a divisor in the row and column counts.
            _constraintCount = Math.Max(1, value);
            LayoutRebuilder.InputsChanged();
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Rounds up to whole columns, with a small allowance so that a float error on an
                // exact quotient does not add one. Seven children in 3 rows need 3 columns, six
                // need 2.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a grid about as wide as it is tall in cells: 10 children give a root of
                // 3.16 and so 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column brings a spacing and the last one is taken back: 3 columns of 100 with
        // spacing 10 take 320 plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = rectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
            {
                var width = rectTransform.rect.width;
                // A row of n cells has only n - 1 gaps, so one spacing is added before dividing:
                // 320 wide without padding, with cells of 100 and spacing 10, gives 330 / 110 = 3.
                // The 0.001 keeps an exact fit from being rounded down, and a group too narrow for
                // one cell still counts one.
                var cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)cellCountX);
                break;
            }
        }
        // Minimum and preferred height are equal, because the row count is already settled at this
        // point.
        var minSpace = padding.vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes are set here; positions on both axes in the vertical pass, once the grid's width is known.
        foreach (var child in rectChildren)
        {
            if (child.anchorMin != new Vector2(0, 1)) child.anchorMin = new Vector2(0, 1);
            if (child.anchorMax != new Vector2(0, 1)) child.anchorMax = new Vector2(0, 1);
            if (child.sizeDelta != cellSize) child.sizeDelta = cellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        var children = rectChildren;
        var count = children.Count;
        // The clamps below use the child count as upper limit and 1 as lower, which would throw
        // for an empty group.
        if (count == 0) return;
        var size = rectTransform.rect.size;
        int cellCountX = 1, cellCountY = 1;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Whole division rounded up: 10 children in 4 columns give 2 full rows and one more
            // for the remaining 2.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell and spacing that add up to zero or less cannot be divided by, so the line is
            // treated as endless; the clamps below bring the number down to what the children use.
            cellCountX = cellSize.X + spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellCountY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            // The wrap length stays the full cell count, while actualX and actualY hold the cells
            // the alignment is based on. Two children in a grid with room for 5 columns are thus
            // aligned as a block of 2.
            cellsPerMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, count);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, count);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        // Padding is left out, since GetStartOffset adds it.
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int px, py;
            if (startAxis == Axis.Horizontal)
            {
                // The remainder walks along the line and the quotient picks the line: with 4 per
                // row, child 5 goes to column 1 of row 1, both counted from 0.
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }
            // Mirrors the index within the used cells, so with 3 columns the first child takes
            // column 2. The start offset stays at the upper left whichever corner comes first.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            // A larger py means further down, because positions on this axis are measured from the
            // top.
            SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
