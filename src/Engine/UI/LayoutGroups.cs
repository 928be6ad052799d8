/*
 * Arranges child nodes in columns, rows or grids and sizes nodes to their content. The property
 * setters invalidate the layout on a real change, and LayoutPass then walks a subtree from the
 * leaves up, letting a node's fitter set its size before its group places the children. To
 * measure, groups and fitters call back into LayoutPass, which asks a LayoutElement, a nested
 * group or a Label, so a preferred size may be worked out recursively. Size writes raise the
 * shared counter LayoutPass.Changes, and the pass repeats until a round leaves it at zero or
 * MaxPasses is reached.
 */
using System.Numerics;

namespace Engine;

/// <summary>Overrides a child's sizes for the layout groups (values below 0 mean "not set").</summary>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;
    /// <summary>
    /// The equality guard here, repeated in the setters below, keeps an assignment of the same
    /// value from invalidating the layout again.
    /// </summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout == value) return; _ignoreLayout = value; InvalidateLayout(); } }
    private float _preferredWidth = -1;
    public float PreferredWidth { get => _preferredWidth; set { if (_preferredWidth == value) return; _preferredWidth = value; InvalidateLayout(); } }
    private float _preferredHeight = -1;
    public float PreferredHeight { get => _preferredHeight; set { if (_preferredHeight == value) return; _preferredHeight = value; InvalidateLayout(); } }
    private float _minWidth = -1;
    public float MinWidth { get => _minWidth; set { if (_minWidth == value) return; _minWidth = value; InvalidateLayout(); } }
    private float _minHeight = -1;
    public float MinHeight { get => _minHeight; set { if (_minHeight == value) return; _minHeight = value; InvalidateLayout(); } }
    private float _flexibleWidth = -1;
    public float FlexibleWidth { get => _flexibleWidth; set { if (_flexibleWidth == value) return; _flexibleWidth = value; InvalidateLayout(); } }
    private float _flexibleHeight = -1;
    public float FlexibleHeight { get => _flexibleHeight; set { if (_flexibleHeight == value) return; _flexibleHeight = value; InvalidateLayout(); } }

    internal override bool AffectsLayout => true;

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        // The copy has to be the same component type for this cast to succeed. Values go through
        // the properties, so those that differ from the copy's current ones invalidate its layout.
        var e = (LayoutElement)copy;
        e.IgnoreLayout = IgnoreLayout;
        e.PreferredWidth = PreferredWidth;
        e.PreferredHeight = PreferredHeight;
        e.MinWidth = MinWidth;
        e.MinHeight = MinHeight;
        e.FlexibleWidth = FlexibleWidth;
        e.FlexibleHeight = FlexibleHeight;
    }
}

/// <summary>
/// The order is left, right, top, bottom, both in the constructor and in the parsed text.
/// </summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>
    /// One number sets all sides and two set horizontal then vertical: "8,4" gives left and right
    /// 8, top and bottom 4. Three numbers, an empty string or a part that is not a number end in a
    /// FormatException.
    /// </summary>
    public static Padding Parse(string s)
    {
        // The invariant culture keeps "." as the decimal sign on every machine, which matters
        // because the comma already separates the numbers.
        var p = s.Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return p.Length switch
        {
            1 => new Padding(p[0], p[0], p[0], p[0]),
            2 => new Padding(p[0], p[0], p[1], p[1]),
            4 => new Padding(p[0], p[1], p[2], p[3]),
            _ => throw new FormatException($"padding needs 1, 2 or 4 numbers (left,right,top,bottom): '{s}'"),
        };
    }
}

/// <summary>Base of the layout groups: arranges the active children of its node.</summary>
public abstract class LayoutGroup : Component
{
    private Padding _padding;
    public Padding Padding { get => _padding; set { if (_padding == value) return; _padding = value; InvalidateLayout(); } }
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; InvalidateLayout(); } }

    internal override bool AffectsLayout => true;

    /// <summary>
    /// Writes sizes and positions of the children from the node's current size, so that size should
    /// be settled before the call.
    /// </summary>
    internal abstract void Arrange();
    /// <summary>
    /// The size the group would like on an axis (0 width, 1 height), padding included. It only
    /// measures and moves no child.
    /// </summary>
    internal abstract float Preferred(int axis);

    /// <summary>The children that take part in the layout.</summary>
    protected List<Node> LayoutChildren()
    {
        var list = new List<Node>();
        foreach (var c in Node.Children)
        {
            if (!c.ActiveSelf) continue;
            // A child without a LayoutElement fails this pattern and therefore stays in the
            // layout.
            if (c.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// Gives the share of the free space that goes before a child: 0, 0.5 or 1. On axis 1 positions
    /// count down from the top, so the Lower anchors give 1.
    /// </summary>
    protected static float AlignFactor(TextAnchor a, int axis)
    {
        if (axis == 0)
            return a switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
                _ => 0f,
            };
        return a switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
    }

    /// <summary>Places a child: <paramref name="pos"/> from the left (axis 0) or from the top (axis 1) edge.</summary>
    protected static void SetChildAlongAxis(Node child, int axis, float pos, float size)
    {
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        // Both anchors collapse onto one edge, the left or the top (Y = 1, as y grows upwards).
        // SizeDelta then is the size itself rather than a difference from the parent's size. The
        // other axis is left as it was, so placing a child fully takes one call per axis.
        if (axis == 0) { aMin.X = 0; aMax.X = 0; } else { aMin.Y = 1; aMax.Y = 1; }
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            // Only a changed size counts as a change. A child that merely moves does not cause
            // another pass.
            if (Changed(sd.X, size)) LayoutPass.Changes++;
            sd.X = size;
            // The position refers to the pivot, not the edge: pos 10, size 100 and pivot 0.5 give
            // 60.
            ap.X = pos + size * child.Pivot.X;
        }
        else
        {
            if (Changed(sd.Y, size)) LayoutPass.Changes++;
            sd.Y = size;
            // The sign flips because pos runs downwards while y runs upwards: pos 10, size 40 and
            // pivot 0.5 give -10 - 20 = -30.
            ap.Y = -pos - size * (1 - child.Pivot.Y);
        }
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }

    /// <summary>
    /// The tolerance keeps float rounding from looking like movement and using up passes.
    /// </summary>
    private static bool Changed(float a, float b) => MathF.Abs(a - b) > 0.01f;

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var g = (LayoutGroup)copy;
        g.Padding = Padding;
        g.ChildAlignment = ChildAlignment;
    }
}

/// <summary>Lines children up vertically (axis 1) or horizontally (axis 0).</summary>
public abstract class LinearLayout : LayoutGroup
{
    /// <summary>
    /// The axis the children follow one another on; the other one is the cross axis, computed as 1
    /// - MainAxis.
    /// </summary>
    protected abstract int MainAxis { get; }

    private float _spacing;
    public float Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; InvalidateLayout(); } }
    private bool _controlChildWidth;
    public bool ControlChildWidth { get => _controlChildWidth; set { if (_controlChildWidth == value) return; _controlChildWidth = value; InvalidateLayout(); } }
    private bool _controlChildHeight;
    public bool ControlChildHeight { get => _controlChildHeight; set { if (_controlChildHeight == value) return; _controlChildHeight = value; InvalidateLayout(); } }
    private bool _forceExpandWidth;
    public bool ForceExpandWidth { get => _forceExpandWidth; set { if (_forceExpandWidth == value) return; _forceExpandWidth = value; InvalidateLayout(); } }
    private bool _forceExpandHeight;
    public bool ForceExpandHeight { get => _forceExpandHeight; set { if (_forceExpandHeight == value) return; _forceExpandHeight = value; InvalidateLayout(); } }
    private bool _reverseArrangement;
    public bool ReverseArrangement { get => _reverseArrangement; set { if (_reverseArrangement == value) return; _reverseArrangement = value; InvalidateLayout(); } }

    private bool Control(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    private bool Expand(int axis) => axis == 0 ? ForceExpandWidth : ForceExpandHeight;

    private float PadStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    private float PadSum(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    /// <summary>
    /// A controlled axis takes the child's preferred size; otherwise the child keeps the size it
    /// has now.
    /// </summary>
    private float ChildSize(Node c, int axis) => Control(axis) ? LayoutPass.PreferredOf(c, axis) : c.Size[axis];

    /// <summary>
    /// Along the main axis sizes add up with spacing only between children; across it the largest
    /// child decides. Heights of 20 and 30 with spacing 5 and padding 10 + 10 in a vertical group
    /// give 75.
    /// </summary>
    internal override float Preferred(int axis)
    {
        var kids = LayoutChildren();
        float total = 0;
        if (axis == MainAxis)
        {
            foreach (var c in kids) total += ChildSize(c, axis);
            if (kids.Count > 1) total += Spacing * (kids.Count - 1);
        }
        else
        {
            foreach (var c in kids) total = MathF.Max(total, ChildSize(c, axis));
        }
        return total + PadSum(axis);
    }

    internal override void Arrange()
    {
        var kids = LayoutChildren();
        // LayoutChildren returns a new list, so reversing it leaves the node's own child order
        // alone.
        if (ReverseArrangement) kids.Reverse();
        var size = Node.Size;
        var main = MainAxis;
        var cross = 1 - main;

        // Cross axis first, so that wrapped texts know their width before their height is asked.
        var crossAvail = size[cross] - PadSum(cross);
        foreach (var c in kids)
        {
            float s;
            // A controlled child fills the cross axis when expanding; otherwise it gets its
            // preferred size, capped at the room there is: 300 wanted in 200 becomes 200.
            if (Control(cross)) s = Expand(cross) ? crossAvail : MathF.Min(LayoutPass.PreferredOf(c, cross), crossAvail);
            else s = c.Size[cross];
            // An uncontrolled child may be larger than the room, which makes the offset negative:
            // 240 in 200, centred, starts at -20 and overhangs both sides equally.
            var offset = (crossAvail - s) * AlignFactor(ChildAlignment, cross);
            if (!Control(cross) && Expand(cross) && c.Size[cross] < crossAvail) offset = (crossAvail - s) * AlignFactor(ChildAlignment, cross);
            SetChildAlongAxis(c, cross, PadStart(cross) + offset, s);
        }

        // This must come after the cross-axis loop: in a vertical group that controls heights, a
        // wrapped label measures its height at the width just written.
        var sizes = kids.Select(c => ChildSize(c, main)).ToArray();
        var used = sizes.Sum() + (kids.Count > 1 ? Spacing * (kids.Count - 1) : 0);
        var avail = size[main] - PadSum(main);
        var extra = avail - used;
        // Only surplus is shared out. When the children need more than there is, nothing shrinks
        // and they run past the end.
        if (extra > 0 && Control(main))
        {
            var flex = kids.Select(c => Flexible(c, main)).ToArray();
            var flexSum = flex.Sum();
            // Surplus is split by weight: 90 extra with weights 1 and 2 adds 30 and 60. The check
            // also avoids dividing by zero when no child is flexible.
            if (flexSum > 0)
                for (var i = 0; i < kids.Count; i++) sizes[i] += extra * flex[i] / flexSum;
            // Recomputed because the children may have grown; the alignment below then finds
            // practically no free space left.
            used = sizes.Sum() + (kids.Count > 1 ? Spacing * (kids.Count - 1) : 0);
        }
        var pos = PadStart(main);
        // Without control the children keep their sizes and only the gaps grow. With 320
        // available, spacing 10 and three children, each slot is (320 - 20) / 3 = 100, and a
        // centred child of 60 starts 20 into its slot.
        if (Expand(main) && !Control(main) && kids.Count > 0 && extra > 0)
        {
            // Spread the children over the space, each in an equal slot.
            var slot = (avail - Spacing * (kids.Count - 1)) / kids.Count;
            for (var i = 0; i < kids.Count; i++)
            {
                var off = (slot - sizes[i]) * AlignFactor(ChildAlignment, main);
                SetChildAlongAxis(kids[i], main, pos + off, sizes[i]);
                pos += slot + Spacing;
            }
            return;
        }
        // The clamp makes an overflowing row or column start at the padding whatever the alignment
        // is.
        pos += MathF.Max(0, avail - used) * AlignFactor(ChildAlignment, main);
        for (var i = 0; i < kids.Count; i++)
        {
            SetChildAlongAxis(kids[i], main, pos, sizes[i]);
            pos += sizes[i] + Spacing;
        }
    }

    /// <summary>
    /// A weight of 0 or more on the LayoutElement wins, so an explicit 0 keeps a child from growing
    /// even when the group force-expands. A negative or missing weight falls back to the group's
    /// setting.
    /// </summary>
    private float Flexible(Node c, int axis)
    {
        var le = c.GetComponent<LayoutElement>();
        var f = le == null ? -1 : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        if (f >= 0) return f;
        return Expand(axis) ? 1 : 0;
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var g = (LinearLayout)copy;
        g.Spacing = Spacing;
        g.ControlChildWidth = ControlChildWidth;
        g.ControlChildHeight = ControlChildHeight;
        g.ForceExpandWidth = ForceExpandWidth;
        g.ForceExpandHeight = ForceExpandHeight;
        g.ReverseArrangement = ReverseArrangement;
    }
}

/// <summary>
/// Children run from the top down, since axis 1 positions are measured from the top edge.
/// </summary>
public sealed class VerticalLayout : LinearLayout
{
    protected override int MainAxis => 1;
}

public sealed class HorizontalLayout : LinearLayout
{
    protected override int MainAxis => 0;
}

/// <summary>Cells of one size in rows, left to right and top to bottom.</summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    public Vector2 CellSize { get => _cellSize; set { if (_cellSize == value) return; _cellSize = value; InvalidateLayout(); } }
    private Vector2 _spacing;
    public Vector2 Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; InvalidateLayout(); } }

    /// <summary>Fixed number of columns (0: as many as fit).</summary>
    private int _columns;
    public int Columns { get => _columns; set { if (_columns == value) return; _columns = value; InvalidateLayout(); } }

    /// <summary>
    /// One spacing is added to the width because the last column has no gap after it: 320 wide with
    /// cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 stops rounding from losing a
    /// column that fits exactly, and a grid too narrow for one cell still gets one column.
    /// </summary>
    private int ColumnCount(float width)
    {
        if (Columns > 0) return Columns;
        var avail = width - Padding.Left - Padding.Right;
        return Math.Max(1, (int)MathF.Floor((avail + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
    }

    internal override float Preferred(int axis)
    {
        var n = LayoutChildren().Count;
        var cols = ColumnCount(Node.Size.X);
        if (axis == 0)
        {
            // Fixed columns count in full even when there are fewer children. Automatic ones
            // depend on the node's present width and are limited to the number of children.
            var c = Columns > 0 ? Columns : Math.Max(1, Math.Min(n, cols));
            return Padding.Left + Padding.Right + c * CellSize.X + (c - 1) * Spacing.X;
        }
        // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    internal override void Arrange()
    {
        var kids = LayoutChildren();
        var cols = ColumnCount(Node.Size.X);
        var rows = kids.Count == 0 ? 0 : (kids.Count + cols - 1) / cols;
        // Only columns that hold a child count here, so two children in a five-column grid are
        // aligned as a block two cells wide.
        var usedW = Math.Min(cols, Math.Max(1, kids.Count)) * CellSize.X + (Math.Min(cols, Math.Max(1, kids.Count)) - 1) * Spacing.X;
        var usedH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var x0 = Padding.Left + MathF.Max(0, Node.Size.X - Padding.Left - Padding.Right - usedW) * AlignFactor(ChildAlignment, 0);
        var y0 = Padding.Top + MathF.Max(0, Node.Size.Y - Padding.Top - Padding.Bottom - usedH) * AlignFactor(ChildAlignment, 1);
        for (var i = 0; i < kids.Count; i++)
        {
            // Index 4 with 3 columns lands in column 1, row 1, both counted from 0. A short last
            // row starts at the same x0 as the full ones.
            var col = i % cols;
            var row = i / cols;
            SetChildAlongAxis(kids[i], 0, x0 + col * (CellSize.X + Spacing.X), CellSize.X);
            SetChildAlongAxis(kids[i], 1, y0 + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var g = (GridLayout)copy;
        g.CellSize = CellSize;
        g.Spacing = Spacing;
        g.Columns = Columns;
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its node to the preferred size of its layout group or text (auto height).</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>
    /// The field starts at Unconstrained, the enum's zero value, so a new fitter adjusts the height
    /// only.
    /// </summary>
    private FitMode _horizontalFit;
    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; InvalidateLayout(); } }
    private FitMode _verticalFit = FitMode.PreferredSize;
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; InvalidateLayout(); } }

    internal override bool AffectsLayout => true;

    /// <summary>
    /// Width goes first because a wrapped label or an automatic grid derives its height from the
    /// node's current width.
    /// </summary>
    internal void Fit()
    {
        if (HorizontalFit == FitMode.PreferredSize)
        {
            // OwnPreferred skips the node's own LayoutElement, so a preferred size set there
            // guides the parent group but not this fitter.
            var w = LayoutPass.OwnPreferred(Node, 0);
            if (MathF.Abs(Node.Size.X - w) > 0.01f) { Node.Width = w; LayoutPass.Changes++; }
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            var h = LayoutPass.OwnPreferred(Node, 1);
            if (MathF.Abs(Node.Size.Y - h) > 0.01f) { Node.Height = h; LayoutPass.Changes++; }
        }
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var f = (ContentSizeFitter)copy;
        f.HorizontalFit = HorizontalFit;
        f.VerticalFit = VerticalFit;
    }
}

/// <summary>
/// The layout pass: groups arrange their children and fitters size their nodes. At the end of each frame the host
/// lays out the subtrees whose layout a change invalidated (see <see cref="Node"/>'s layout invalidation), and a
/// subtree can be laid out at once on demand.
/// </summary>
public static class LayoutPass
{
    /// <summary>Passes over a subtree in one go while its sizes keep changing; what is still moving after them
    /// goes on in the next frame.</summary>
    public const int MaxPasses = 4;

    /// <summary>
    /// Counts the size changes of the current pass, per thread. After Rebuild it still holds the
    /// last pass's count, which RebuildQueued reads.
    /// </summary>
    [ThreadStatic] internal static int Changes;

    /// <summary>Set while the host lays out a queued subtree: its own writes stay inside that subtree and queue
    /// nothing.</summary>
    [ThreadStatic] internal static bool Suppressed;

    /// <summary>Lays out a subtree at once (the forced rebuild).</summary>
    public static void Rebuild(Node root)
    {
        // One pass may not be enough: children are visited first, so a width the parent then gives
        // a child reaches that child's own group only in the next pass.
        for (var i = 0; i < MaxPasses; i++)
        {
            Changes = 0;
            Visit(root);
            if (Changes == 0) break;
        }
    }

    /// <summary>Lays out a queued subtree; true when its sizes were still changing after the last pass.</summary>
    internal static bool RebuildQueued(Node scope)
    {
        // The earlier value is put back, even on an exception, so a nested call does not lift the
        // suppression of an outer one.
        var was = Suppressed;
        Suppressed = true;
        try
        {
            Rebuild(scope);
            return Changes != 0;
        }
        finally { Suppressed = was; }
    }

    private static void Visit(Node n)
    {
        // An inactive node ends the walk here, so its descendants are not laid out either.
        if (!n.ActiveSelf) return;
        foreach (var c in n.Children) Visit(c);
        LayoutGroup? group = null;
        ContentSizeFitter? fitter = null;
        foreach (var comp in n.Components)
        {
            if (!comp.Enabled) continue;
            // With several enabled groups on one node, the last in component order does the
            // arranging.
            if (comp is LayoutGroup g) group = g;
            else if (comp is ContentSizeFitter f) fitter = f;
        }
        // The fitter runs before the group so that the children are arranged within the new size.
        fitter?.Fit();
        group?.Arrange();
    }

    /// <summary>The preferred size of a node on an axis: its layout element, else its group or text, else its size.</summary>
    public static float PreferredOf(Node n, int axis)
    {
        var le = n.GetComponent<LayoutElement>();
        if (le != null)
        {
            var v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            // Zero is a real preferred size; only negative values pass on to the node's content.
            if (v >= 0) return v;
        }
        return OwnPreferred(n, axis);
    }

    /// <summary>
    /// Two separate loops let a group win over a label whatever their component order. With neither
    /// enabled the current size comes back, and a fitter then changes nothing.
    /// </summary>
    internal static float OwnPreferred(Node n, int axis)
    {
        foreach (var c in n.Components)
        {
            if (!c.Enabled) continue;
            if (c is LayoutGroup g) return g.Preferred(axis);
        }
        foreach (var c in n.Components)
        {
            if (!c.Enabled) continue;
            if (c is Label l) return axis == 0 ? l.PreferredWidth : l.PreferredHeight;
        }
        return n.Size[axis];
    }
}
