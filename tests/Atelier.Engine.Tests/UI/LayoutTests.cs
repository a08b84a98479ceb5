/*
 * Pins down the world rectangles and preferred sizes that the layout components produce. The tests
 * build a small tree under Root, let Host.Step run the layout and compare the outcome in world
 * units, where y grows upwards and a Rect starts at its lower-left corner. A test that changes a
 * property has to step again before it measures; one test calls LayoutRebuilder directly instead.
 * The last theory settles a mixed column, applies one change from a table and checks that the
 * ordinary frames end up exactly where a forced rebuild of the whole tree does.
 */
using System.Numerics;
using Atelier.Engine.UI;

namespace Atelier.Engine.Tests.UI;

public sealed class LayoutTests : UIFixture
{
    // The group is 400 × 300 at the screen centre: it spans (760, 390) to (1160, 690).
    RectTransform Group(out RectTransform group) => group = Box("Group", Root, 0, 0, 400, 300);

    /// <summary>
    /// Makes a child whose wishes reach the group through a LayoutElement. One flexible value
    /// serves both axes; at the default of -1 the child claims no spare room, as the Fixed child
    /// shows by staying 100 high until the group force-expands.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name, float preferredWidth, float preferredHeight, float flexible = -1)
    {
        // None of the expected sizes is 33 or 44, so a child that a group failed to size stands
        // out in the assertions.
        var rt = UIFactory.CreateRect(name, parent, new Vector2(33, 44));
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = preferredWidth;
        e.preferredHeight = preferredHeight;
        e.flexibleHeight = flexible;
        e.flexibleWidth = flexible;
        return rt;
    }

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        Group(out var group);
        var v = group.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 20, 20);
        v.spacing = 5;
        v.childForceExpandWidth = true;
        v.childForceExpandHeight = false;
        var a = Child(group, "A", 100, 30);
        var b = Child(group, "B", 100, 50);

        Host.Step();

        // The top edge is 690, so A's lower edge is 690 - 20 - 30 = 640 and B's is 640 - 5 - 50 =
        // 585. The width is the group's 400 less 10 of padding on both sides, not the preferred
        // 100.
        AssertRect(new Rect(770, 690 - 20 - 30, 380, 30), WorldRect(a));
        AssertRect(new Rect(770, 690 - 20 - 30 - 5 - 50, 380, 50), WorldRect(b));
        // The padding counts at both ends but the spacing only between the two children, which
        // gives 125.
        Assert.Equal(20 + 30 + 5 + 50 + 20, v.preferredHeight);
    }

    [Fact]
    public void Force_expand_shares_the_spare_height_and_flexible_children_take_it()
    {
        Group(out var group);
        var v = group.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        var fixedChild = Child(group, "Fixed", 100, 100);
        var stretchy = Child(group, "Stretchy", 100, 50, flexible: 1);

        Host.Step();
        // The children ask for 150 of the 300 units. The spare 150 goes entirely to the flexible
        // child: 50 + 150 = 200.
        Assert.Equal(100f, WorldRect(fixedChild).height, 3);
        Assert.Equal(200f, WorldRect(stretchy).height, 3);

        // Both now count as flexible: the 150 spare units are split evenly.
        v.childForceExpandHeight = true;
        Host.Step();
        Assert.Equal(175f, WorldRect(fixedChild).height, 3);
        Assert.Equal(125f, WorldRect(stretchy).height, 3);
    }

    [Fact]
    public void A_horizontal_group_that_does_not_size_its_children_centres_them_as_a_block()
    {
        Group(out var group);
        var h = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With size control off, the group moves the children but leaves them the sizes given to
        // Box.
        h.childControlWidth = h.childControlHeight = false;
        h.childForceExpandWidth = h.childForceExpandHeight = false;
        h.childAlignment = TextAnchor.MiddleCenter;
        h.spacing = 10;
        var a = Box("A", group, 0, 0, 100, 40);
        var b = Box("B", group, 0, 0, 50, 80);

        Host.Step();

        // 160 units of children in 400: 120 on each side.
        AssertRect(new Rect(880, 520, 100, 40), WorldRect(a));
        // B starts after A and the gap, 880 + 100 + 10 = 990. Vertically each child is centred by
        // itself: B is 80 high and starts at 540 - 40 = 500, while A, 40 high, starts at 520.
        AssertRect(new Rect(990, 500, 50, 80), WorldRect(b));
    }

    [Fact]
    public void Inactive_children_and_those_ignoring_layout_are_left_out()
    {
        Group(out var group);
        var v = group.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        // The hidden child comes before A, so if it were counted it would push A's top edge down
        // from 690 to 590.
        var hidden = Child(group, "Hidden", 100, 100);
        hidden.gameObject.SetActive(false);
        var free = Box("Free", group, 123, 45, 10, 10);
        free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var a = Child(group, "A", 100, 30);

        Host.Step();

        Assert.Equal(690f, WorldRect(a).yMax, 3);
        // Free keeps its own offset from the group's centre at (960, 540); subtracting half its
        // size of 10 gives the lower-left corner.
        AssertRect(new Rect(960 + 123 - 5, 540 + 45 - 5, 10, 10), WorldRect(free));
    }

    /// <summary>
    /// Each row holds the start corner, the index of a cell and that cell's expected lower-left
    /// corner. Five cells in two columns make three rows, with lower edges at 640, 580 and 520. The
    /// start corner changes the filling order inside this block, not the block's place: from
    /// LowerRight, cell 4 opens the third row up, at (870, 640).
    /// </summary>
    public static TheoryData<GridLayoutGroup.Corner, int, Vector2> GridCells => new()
    {
        // Cells of 100 × 50, spacing 10, two columns, from the group's upper-left corner (760, 690).
        { GridLayoutGroup.Corner.UpperLeft, 0, new Vector2(760, 640) },
        { GridLayoutGroup.Corner.UpperLeft, 1, new Vector2(870, 640) },
        { GridLayoutGroup.Corner.UpperLeft, 4, new Vector2(760, 520) },
        { GridLayoutGroup.Corner.UpperRight, 0, new Vector2(870, 640) },
        { GridLayoutGroup.Corner.LowerLeft, 0, new Vector2(760, 520) },
        { GridLayoutGroup.Corner.LowerRight, 4, new Vector2(870, 640) },
    };

    [Theory]
    [MemberData(nameof(GridCells))]
    public void A_grid_fills_rows_of_fixed_columns_from_its_start_corner(GridLayoutGroup.Corner corner, int index, Vector2 lowerLeft)
    {
        Group(out var group);
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.startCorner = corner;
        // All five cells are needed whichever index is checked, because their count fixes the
        // three rows that the lower corners and the preferred height depend on.
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.CreateRect($"Cell{i}", group)).ToList();

        Host.Step();

        AssertRect(new Rect(lowerLeft, new Vector2(100, 50)), WorldRect(cells[index]));
        Assert.Equal(3 * 50 + 2 * 10, grid.preferredHeight);
    }

    [Fact]
    public void A_size_fitter_grows_a_group_to_its_content()
    {
        Group(out var group);
        // The pivot lies on the top edge, so a change of height moves the bottom edge and leaves
        // the top where it is.
        group.pivot = new Vector2(0.5f, 1);
        var v = group.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(0, 0, 10, 10);
        v.spacing = 4;
        v.childForceExpandHeight = false;
        var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) Child(group, $"Row{i}", 100, 40);

        Host.Step();

        // Five rows, four gaps and the padding come to 236, so the fitter here takes the group
        // down from 300. The width has no fit mode set and stays at 400.
        Assert.Equal(10 + 5 * 40 + 4 * 4 + 10, group.rect.height, 3);
        Assert.Equal(400f, group.rect.width, 3);
    }

    [Fact]
    public void A_fitted_label_is_as_wide_as_its_text_and_as_tall_as_its_wrapped_lines()
    {
        var label = UIFactory.CreateText("Label", Root, "Hello", 30);
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Host.Step();
        // Both sizes are stored before the text changes, since the later assertions measure the
        // refitted label against them.
        var shortWidth = label.rectTransform.rect.width;
        var oneLine = label.rectTransform.rect.height;

        label.text = "Hello, hello, hello";
        Host.Step();
        Assert.True(label.rectTransform.rect.width > shortWidth * 3);

        // The fitter must let go of the width first, or it would replace the one set by hand. One
        // and a half times the width of "Hello" holds one of the three words but not two, hence
        // three lines; the height of 10 is overwritten by the vertical fit.
        fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        label.rectTransform.sizeDelta = new Vector2(shortWidth * 1.5f, 10);
        Host.Step();
        Assert.Equal(3 * oneLine, label.rectTransform.rect.height, 2);
    }

    [Fact]
    public void An_immediate_rebuild_applies_the_layout_without_waiting_for_a_frame()
    {
        Group(out var group);
        var v = group.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        var a = Child(group, "A", 100, 30);
        var b = Child(group, "B", 100, 30);

        // There is no Host.Step in this test, so the positions below can come only from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        Assert.Equal(690f - 30, WorldRect(a).yMin, 3);
        Assert.Equal(690f - 60, WorldRect(b).yMin, 3);
    }

    [Fact]
    public void Nested_groups_lay_out_inner_rows_inside_the_size_the_outer_group_gives()
    {
        Group(out var group);
        var outer = group.gameObject.AddComponent<VerticalLayoutGroup>();
        outer.childForceExpandHeight = false;
        var row = UIFactory.CreateRect("Row", group);
        var rowLayout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.childForceExpandWidth = true;
        rowLayout.childForceExpandHeight = false; // else the row itself reports a flexible height and fills the group
        var left = Child(row, "Left", 50, 60);
        var right = Child(row, "Right", 50, 60);

        Host.Step();

        // The row has no LayoutElement; its height of 60 comes from its own group's children, and
        // the outer group gives it the full width of 400. Inside it, the 300 units left over by
        // two children of 50 are shared, so both become 50 + 150 = 200 wide.
        AssertRect(new Rect(760, 630, 400, 60), WorldRect(row));
        AssertRect(new Rect(760, 630, 200, 60), WorldRect(left));
        AssertRect(new Rect(960, 630, 200, 60), WorldRect(right));
    }
    /// <summary>
    /// A fitted column of a label, a picture, a sized row and a nested row of two, settled; each case
    /// makes one change.
    /// </summary>
    public sealed class Column
    {
        public required RectTransform Group;
        public required VerticalLayoutGroup Layout;
        public required ContentSizeFitter Fitter;
        public required Text Label;
        public required Image Picture;
        /// <summary>
        /// Sits on the 100 × 50 child, and the cases that disable, hide or destroy a child go
        /// through it.
        /// </summary>
        public required LayoutElement Sized;
        public required RectTransform Row;
        /// <summary>
        /// A second vertical group beside the column, spanning x 1360 to 1560, which takes in the
        /// row when a case moves it to another parent.
        /// </summary>
        public required RectTransform Other;
    }

    /// <summary>
    /// Builds a fresh column for each case, so the changes cannot affect one another.
    /// </summary>
    Column BuildColumn()
    {
        Group(out var group);
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        layout.spacing = 4;
        var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = UIFactory.CreateText("Label", group, "Short", 24);
        // Wrapping ties the label's height to the column's width, so a change of width has to
        // reach the heights as well.
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        var picture = UIFactory.CreateImage("Picture", group, Sprite.Create(new Texture2D(40, 30)));
        var sized = Child(group, "Sized", 100, 50).GetComponent<LayoutElement>()!;
        var row = UIFactory.CreateRect("Row", group);
        row.gameObject.AddComponent<HorizontalLayoutGroup>().childForceExpandHeight = false;
        Child(row, "Left", 50, 20);
        Child(row, "Right", 70, 30);
        var other = Box("Other", Root, 500, 0, 200, 200);
        other.gameObject.AddComponent<VerticalLayoutGroup>();
        // The column has to be at rest before the change; otherwise layout still pending from the
        // building could hide a change that goes unnoticed.
        Host.Step(3);
        return new Column { Group = group, Layout = layout, Fitter = fitter, Label = label, Picture = picture, Sized = sized, Row = row, Other = other };
    }

    /// <summary>
    /// Each row names one change and carries it out on a settled column. The cases reach the layout
    /// by different routes: the padding case, for instance, writes into the RectOffset and does not
    /// pass through the group's own padding setter. A new property that affects layout belongs here
    /// as a further row.
    /// </summary>
    public static TheoryData<string, Action<Column>> SingleChanges => new()
    {
        { "a longer text", c => c.Label.text = "A much longer text that wraps over several lines of the column" },
        { "a larger font", c => c.Label.fontSize = 48 },
        { "another sprite", c => c.Picture.sprite = Sprite.Create(new Texture2D(40, 90)) },
        { "a sized element taller", c => c.Sized.preferredHeight = 120 },
        { "a sized element no longer heeded", c => c.Sized.enabled = false },
        { "a child turned off", c => c.Sized.gameObject.SetActive(false) },
        { "a child added", c => Child(c.Group, "Late", 100, 80) },
        { "a child destroyed", c => EngineObject.Destroy(c.Sized.gameObject) },
        { "the children reordered", c => c.Row.SetAsFirstSibling() },
        { "a child moved to another group", c => c.Row.SetParent(c.Other, false) },
        { "a child moved by hand", c => c.Row.anchoredPosition += new Vector2(30, -30) },
        { "a padding changed in place", c => c.Layout.padding.top = 40 },
        { "the spacing", c => c.Layout.spacing = 20 },
        { "the fitting", c => c.Fitter.verticalFit = ContentSizeFitter.FitMode.MinSize },
        { "the group's width", c => c.Group.sizeDelta = new Vector2(150, c.Group.sizeDelta.Y) },
        { "the window", _ => Screen.SetSize(1280, 720) },
    };

    [Theory]
    [MemberData(nameof(SingleChanges))]
    public void After_one_change_the_next_frame_lays_out_what_laying_out_everything_would(string change, Action<Column> make)
    {
        var column = BuildColumn();
        make(column);
        Host.Step(2); // a destroy is carried out at the end of its frame

        // The lazy placements must be read before the forced rebuild, which moves the same
        // transforms and would wipe out any difference.
        var lazy = Placements(Root);
        LayoutRebuilder.ForceRebuildLayoutImmediate(Root);
        var full = Placements(Root);
        // Zip pairs the entries by position, which works because the rebuild leaves the hierarchy
        // as it is. The comparison is exact, without a tolerance. When no pair differs the result
        // is the default tuple, and a pair that does differ can never equal it because its two
        // halves are unequal.
        var differs = lazy.Zip(full).FirstOrDefault(p => p.First != p.Second);
        Assert.True(differs == default, $"after {change}: {differs.First} is laid out as {differs.Second}");
    }

    /// <summary>
    /// Inactive transforms are included too, and the names are kept so that a failure can say which
    /// element is misplaced.
    /// </summary>
    static List<(string Name, Rect Rect)> Placements(RectTransform root) =>
        root.GetComponentsInChildren<RectTransform>(true).Select(r => (r.name, r.GetWorldRect())).ToList();
}
