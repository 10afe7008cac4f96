/*
 * Checks where layout groups, grids and size fitters put their children and how large they make
 * them. Each test builds a small tree, adds layout components, calls Layout() and then reads the
 * rectangles, mostly through FromTopLeft. Nothing is read between a change and the next Layout(),
 * because positions and sizes are worked out there.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

public class LayoutTests : UITest
{
    /// <summary>A child's rectangle measured from its parent's top-left corner, y down.</summary>
    private static (float Left, float Top, float Width, float Height) FromTopLeft(RectTransform child)
    {
        // Rect is relative to an element's own pivot and LocalPosition places that pivot in the
        // parent, so their sum gives the child's edges in parent space. For a centred 100 × 50
        // child at (-330, 65) in an 800 × 200 parent: left is -330 - 50 + 400 = 20 and top is 100
        // - (65 + 25) = 10. Scale and rotation are not taken into account.
        var parent = child.Parent!.Rect;
        var lp = child.Transform.LocalPosition;
        var r = child.Rect;
        return (lp.X + r.X - parent.X, parent.YMax - (lp.Y + r.YMax), r.Width, r.Height);
    }

    private static RectTransform[] Children(RectTransform parent, params Vector2[] sizes)
    {
        // Children are created in the order of the sizes, and that order decides their place in
        // the group.
        var result = new RectTransform[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) result[i] = Node($"Child {i}", parent, sizes[i]);
        return result;
    }

    [Fact]
    public void AHorizontalGroupPlacesChildrenInARowWithPaddingAndSpacing()
    {
        var canvas = NewCanvas();
        var row = Node("Row", canvas, new Vector2(800, 200));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The arguments are left, right, top, bottom, so this pads 20 on the left and 10 at the
        // top.
        group.Padding = new Padding(20, 0, 10, 0);
        group.Spacing = 10;
        var kids = Children(row, new Vector2(100, 50), new Vector2(200, 80), new Vector2(100, 50));
        Layout();
        Assert.Equal((20f, 10f, 100f, 50f), FromTopLeft(kids[0]));
        // Each child starts after the previous one plus the spacing: 20 + 100 + 10 = 130, then 130
        // + 200 + 10 = 340.
        Assert.Equal((130f, 10f, 200f, 80f), FromTopLeft(kids[1]));
        Assert.Equal((340f, 10f, 100f, 50f), FromTopLeft(kids[2]));

        group.ChildAlignment = Alignment.MiddleCenter;
        Layout();
        // 420 of content in 780 of room: centred, 180 each side after the padding (which counts
        // on the cross axis too: a child 50 high in 190 of room starts 10 + 70 down).
        Assert.Equal((200f, 80f, 100f, 50f), FromTopLeft(kids[0]));
        // The taller child is centred by itself: 10 + (190 - 80) / 2 = 65.
        Assert.Equal((310f, 65f, 200f, 80f), FromTopLeft(kids[1]));

        kids[1].SceneObject.SetActive(false);
        Layout();
        // An inactive child gives up its spacing as well as its width. The content is now 100 + 10
        // + 100 = 210, so the row starts at 20 + (780 - 210) / 2 = 305.
        Assert.Equal((305f, 80f, 100f, 50f), FromTopLeft(kids[0]));
        Assert.Equal((415f, 80f, 100f, 50f), FromTopLeft(kids[2]));
    }

    [Fact]
    public void AVerticalGroupThatControlsSizesSharesTheRoomByFlexibility()
    {
        var canvas = NewCanvas();
        var column = Node("Column", canvas, new Vector2(300, 600));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildWidth = group.ControlChildHeight = true;
        group.ChildForceExpandWidth = true;
        group.Spacing = 20;
        // The children start at zero size, so every width and height asserted below comes from the
        // group.
        var kids = Children(column, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fixedOne = kids[0].SceneObject.AddComponent<LayoutElement>();
        fixedOne.PreferredHeight = 100;
        kids[1].SceneObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        var doubled = kids[2].SceneObject.AddComponent<LayoutElement>();
        doubled.FlexibleHeight = 2;
        doubled.MinHeight = 40;
        Layout();
        // 600 − 100 − 40 − 2 × 20 = 420 left over, shared 1 : 2.
        Assert.Equal((0f, 0f, 300f, 100f), FromTopLeft(kids[0]));
        Assert.Equal((0f, 120f, 300f, 140f), FromTopLeft(kids[1]));
        // The flexible share is added to the minimum: 40 + 420 × 2 / 3 = 320, against 140 for the
        // middle child. The column ends at 280 + 320 = 600, its full height.
        Assert.Equal((0f, 280f, 300f, 320f), FromTopLeft(kids[2]));
    }

    [Fact]
    public void IgnoredChildrenKeepTheirOwnPlace()
    {
        var canvas = NewCanvas();
        var row = Node("Row", canvas, new Vector2(800, 200));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        var kids = Children(row, new Vector2(100, 100), new Vector2(50, 50), new Vector2(100, 100));
        kids[1].SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        kids[1].AnchoredPosition = new Vector2(300, 0);
        Layout();
        // The third child follows the first directly, 100 + 10, as if the ignored one were not in
        // the row.
        Assert.Equal(110f, FromTopLeft(kids[2]).Left);
        Assert.Equal(new Vector2(300, 0), kids[1].AnchoredPosition);
    }

    /// <summary>
    /// Cells are 100 with gaps of 10, so each step is 110. With two columns, child 3 is in the
    /// second row and second column (110, 110), and child 4 begins the third row (0, 220). Filling
    /// vertically swaps the two. Five children in two columns need three rows, so a lower corner
    /// starts at 220, and an upper right corner starts in the second column, not at the far edge of
    /// the area.
    /// </summary>
    public static TheoryData<GridCorner, GridAxis, GridConstraint, int, int, float, float> GridCases => new()
    {
        // start corner, axis, constraint, count, child index, expected left and top
        { GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, 2, 3, 110, 110 },
        { GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, 2, 4, 0, 220 },
        { GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.FixedRowCount, 2, 3, 110, 110 },
        { GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.FixedRowCount, 2, 4, 220, 0 },
        { GridCorner.UpperRight, GridAxis.Horizontal, GridConstraint.FixedColumnCount, 2, 0, 110, 0 },
        { GridCorner.LowerLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, 2, 0, 0, 220 },
        { GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, 0, 4, 0, 110 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void AGridFillsCellsFromItsCorner(GridCorner corner, GridAxis axis, GridConstraint constraint, int count, int index, float left, float top)
    {
        var canvas = NewCanvas();
        // A width of 430 holds exactly four cells, 4 × 100 + 3 × 10, so in the Flexible case child
        // 4 is the first to wrap.
        var area = Node("Grid", canvas, new Vector2(430, 400));
        var grid = area.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = constraint;
        // The Flexible case passes 0, and the grid's own count is then left untouched.
        if (count > 0) grid.ConstraintCount = count;
        // The children's own size of 10 differs from the cell size, which shows that the grid
        // resizes them.
        var kids = Children(area, Enumerable.Repeat(new Vector2(10, 10), 5).ToArray());
        Layout();
        Assert.Equal((left, top, 100f, 100f), FromTopLeft(kids[index]));
    }

    [Fact]
    public void AFitterSizesAListToItsItems()
    {
        var canvas = NewCanvas();
        var list = Node("List", canvas, new Vector2(400, 10));
        // Pinning at the middle of the top edge fixes the point the list grows from when the
        // fitter changes its height.
        list.Pin(new Vector2(0.5f, 1), new Vector2(400, 10));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(0, 0, 15, 25);
        group.Spacing = 10;
        var fitter = list.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Children(list, new Vector2(400, 100), new Vector2(400, 60), new Vector2(400, 100));
        Layout();
        Assert.Equal(15 + 100 + 10 + 60 + 10 + 100 + 25, list.Rect.Height);
        // Only the vertical fit was set, so the width must stay as it was.
        Assert.Equal(400, list.Rect.Width);
        // The list grows downwards from its pinned top edge.
        Span<Vector3> corners = stackalloc Vector3[4];
        list.GetWorldCorners(corners);
        // Corner 1 is on the top edge, and with y up the top of the window is at Height.
        Assert.Equal(Height, corners[1].Y);

        Node("More", list, new Vector2(400, 50));
        Layout();
        // The new item adds its 50 and one more gap of 10.
        Assert.Equal(320 + 60, list.Rect.Height);
    }

    [Fact]
    public void AFitterFollowsTheTextItHolds()
    {
        var canvas = NewCanvas();
        var badge = Node("Badge", canvas, new Vector2(10, 10));
        var text = badge.SceneObject.AddComponent<Text>();
        text.FontSize = 100;
        text.Value = "aaaa";
        var fitter = badge.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        Layout();
        // Four letters come to 248 wide at this font size, 62 each, and one line is 117 high. The
        // two-letter text below is therefore 124.
        Assert.Equal(new Vector2(248, 117), badge.Rect.Size);
        text.Value = "aa";
        Layout();
        Assert.Equal(124, badge.Rect.Width, 3);
    }

    [Fact]
    public void ARowOfSelfSizingLabelsIsPlacedByTheirNewSizesAtOnce()
    {
        var canvas = NewCanvas();
        var row = Node("Row", canvas, new Vector2(1000, 200));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        var labels = new Text[2];
        for (int i = 0; i < 2; i++)
        {
            var badge = Node($"Badge {i}", row, new Vector2(10, 10));
            labels[i] = badge.SceneObject.AddComponent<Text>();
            labels[i].FontSize = 100;
            labels[i].Value = "aa";
            // The row does not size its children here; each badge fits itself. Their widths must
            // therefore be settled before the row places them.
            badge.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        }
        Layout();
        labels[0].Value = "aaaa"; // 124 wider
        Layout(); // one layout, not two, places the second badge after the grown first one
        // The first badge now measures 248, and the gap of 10 follows it.
        Assert.Equal(248 + 10, FromTopLeft(labels[1].RectTransform).Left, 2);
    }

    [Fact]
    public void ANestedGroupReportsItsOwnPreferredSize()
    {
        var canvas = NewCanvas();
        var outer = Node("Outer", canvas, new Vector2(1000, 1000));
        var outerGroup = outer.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The outer group sets the row's height from what the row's own group reports, so sizes
        // have to be gathered from the inside out before any are assigned.
        outerGroup.ControlChildHeight = true;
        var row = Node("Row", outer, new Vector2(1000, 10));
        var rowGroup = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rowGroup.Padding = new Padding(0, 0, 5, 5);
        Children(row, new Vector2(100, 70), new Vector2(100, 90));
        Layout();
        // The tallest child plus the padding, 90 + 5 + 5. It replaces the row's initial 10 and
        // does not stretch to the 1000 available.
        Assert.Equal(100, row.Rect.Height);
    }
}
