/*
 * Checks the positions and sizes that column, row and grid layouts give to child nodes. The tests
 * set up a parent with a layout, add boxes, run a frame and read the result; layout happens within
 * the frame, so values read before it are not yet arranged. Positions are measured from the
 * parent's centre to the child's centre with y pointing up, which is why the expected sums start
 * at half the parent's size.
 */
using System.Numerics;

namespace Duettia.Engine.Tests;

public class LayoutTests
{
    /// <summary>
    /// The name comes from the current number of children, so names stay distinct as long as no
    /// child is removed in between.
    /// </summary>
    private static Node Child(Scene s, Node parent, float w, float h) => Kit.Box(s, "c" + parent.Children.Count, parent, w, h);

    [Fact]
    public void Column_stacks_from_the_top_with_spacing_and_padding()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var col = s.CreateNode("col");
        col.Size = new Vector2(400, 1000);
        var layout = col.Add<ColumnLayout>();
        layout.Spacing = 10;
        // The order is left, right, top, bottom: 30 and 10 shift the children sideways by 10, and
        // 20 lowers the first one.
        layout.Padding = new Padding(30, 10, 20, 0);
        var a = Child(s, col, 100, 100);
        var b = Child(s, col, 100, 200);
        var hidden = Child(s, col, 100, 100);
        // A hidden child takes neither room nor spacing, so c ends up only 10 below b.
        hidden.Hide();
        var c = Child(s, col, 100, 50);
        host.Frame();
        Assert.Equal(new Vector3(10, 430, 0), a.LocalPosition);   // 500 - 20 - 50; x = (30 - 10) / 2
        Assert.Equal(new Vector3(10, 270, 0), b.LocalPosition);   // 430 - 50 - 10 - 100
        Assert.Equal(new Vector3(10, 135, 0), c.LocalPosition);   // 270 - 100 - 10 - 25
        // Without FitContent the column keeps its own height, however little its children need.
        Assert.Equal(1000, col.Height);
    }

    /// <summary>A child that swells for a moment (a pressed button) grows over the spacing: neither its neighbours nor the fitted size move.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scaled_child_leaves_its_neighbours_and_the_fitted_size_alone(bool column)
    {
        var host = Kit.Host();
        var s = host.Scene;
        var box = s.CreateNode("box");
        if (column) box.Add(new ColumnLayout { Spacing = 20, FitContent = true });
        else box.Add(new RowLayout { Spacing = 20, FitContent = true });
        var kids = Enumerable.Range(0, 3).Select(_ => Child(s, box, 100, 100)).ToList();
        host.Frame();
        var before = kids.Select(k => k.LocalPosition).ToList();
        var size = box.Size;
        // At 1.1 the box is drawn 110 wide but its Size remains 100, and the layout has to go by
        // Size.
        kids[1].LocalScale = new Vector3(1.1f);
        host.Frame();
        Assert.Equal(before, kids.Select(k => k.LocalPosition));
        Assert.Equal(size, box.Size);
    }

    [Fact]
    public void Column_fits_its_content()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var col = s.CreateNode("col");
        // The height starts smaller than the content, so the layout has to grow it before placing
        // the children from the new top edge.
        col.Size = new Vector2(400, 10);
        var layout = col.Add<ColumnLayout>();
        layout.Spacing = 20;
        layout.Padding = new Padding(0, 0, 15, 5);
        layout.FitContent = true;
        layout.StretchWidth = true;
        var a = Child(s, col, 100, 100);
        var b = Child(s, col, 100, 100);
        host.Frame();
        Assert.Equal(240, col.Height);          // 15 + 100 + 20 + 100 + 5
        Assert.Equal(55, a.Y);                  // 120 - 15 - 50
        Assert.Equal(-65, b.Y);                 // 55 - 50 - 20 - 50
        // With no side padding, StretchWidth widens the child from 100 to the column's full 400.
        Assert.Equal(400, a.Width);
    }

    [Fact]
    public void Row_centres_its_children_or_starts_at_the_left_padding()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var row = s.CreateNode("row");
        row.Size = new Vector2(600, 100);
        var layout = row.Add<RowLayout>();
        layout.Spacing = 10;
        var a = Child(s, row, 100, 50);
        var b = Child(s, row, 200, 50);
        host.Frame();
        Assert.Equal(-105, a.X);  // total 310: -155 + 50
        Assert.Equal(55, b.X);    // -155 + 110 + 100
        // Changing the settings between frames is enough: the next frame arranges the row again.
        // The left padding of 20 then counts from the row's left edge at -300.
        layout.Center = false;
        layout.Padding = new Padding(20, 0, 0, 0);
        host.Frame();
        Assert.Equal(-230, a.X);  // -300 + 20 + 50
        // The second box follows at -230 + 50 + 10 + 100.
        Assert.Equal(-70, b.X);
    }

    [Fact]
    public void Row_fits_its_content_with_padding_inside()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var row = s.CreateNode("row");
        var layout = row.Add<RowLayout>();
        layout.Spacing = 10;
        layout.Padding = new Padding(40, 20, 10, 30);
        layout.FitContent = true;
        var a = Child(s, row, 100, 50);
        var b = Child(s, row, 100, 50);
        host.Frame();
        Assert.Equal(270, row.Width);   // 40 + 100 + 10 + 100 + 20
        // The children sit inside the padding: left edge of a at -135 + 40.
        Assert.Equal(-135 + 40 + 50, a.X);
        Assert.Equal(-135 + 40 + 160, b.X);
        // The bottom padding is 30 and the top 10, so the children sit 10 above the middle.
        Assert.Equal(10, a.Y);          // (bottom - top) / 2
    }

    [Fact]
    public void Grid_places_cells_row_by_row_and_fits_its_height()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var grid = s.CreateNode("grid");
        grid.Size = new Vector2(690, 0);
        var layout = grid.Add<GridLayout>();
        layout.CellSize = new Vector2(200, 150);
        layout.Spacing = new Vector2(30, 20);
        layout.Padding = new Padding(0, 0, 10, 10);
        layout.FitContent = true;
        // The boxes start at 1 × 1 to show that the grid gives them the cell size.
        var cells = Enumerable.Range(0, 5).Select(_ => Child(s, grid, 1, 1)).ToList();
        host.Frame();
        // Three cells and two gaps take 660 of the 690; a fourth cell would need 890.
        Assert.Equal(3, layout.ColumnCount);      // (690 + 30) / 230
        Assert.Equal(340, grid.Height);           // 10 + 150 + 20 + 150 + 10
        Assert.Equal(new Vector2(200, 150), cells[0].Size);
        // The 660 wide block is centred, so its left edge is at -330 and the first cell's centre
        // at -230. Vertically it is 170 - 10 - 75 = 85.
        Assert.Equal(new Vector2(-230, 85), new Vector2(cells[0].X, cells[0].Y));  // row width 660
        Assert.Equal(new Vector2(0, 85), new Vector2(cells[1].X, cells[1].Y));
        Assert.Equal(new Vector2(230, 85), new Vector2(cells[2].X, cells[2].Y));
        // The second row lies one cell and one gap lower, 85 - 150 - 20. Its two cells start at
        // the first column and are not centred as a pair.
        Assert.Equal(new Vector2(-230, -85), new Vector2(cells[3].X, cells[3].Y));
        Assert.Equal(new Vector2(0, -85), new Vector2(cells[4].X, cells[4].Y));
    }

    [Fact]
    public void Grid_with_fixed_columns()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var grid = s.CreateNode("grid");
        var layout = grid.Add<GridLayout>();
        // A fixed count takes the place of the one worked out from the width, so three cells need
        // two rows of 100.
        layout.Columns = 2;
        layout.CellSize = new Vector2(100, 100);
        layout.FitContent = true;
        var cells = Enumerable.Range(0, 3).Select(_ => Child(s, grid, 1, 1)).ToList();
        host.Frame();
        Assert.Equal(200, grid.Height);
        Assert.Equal(new Vector2(-50, 50), new Vector2(cells[0].X, cells[0].Y));
        Assert.Equal(new Vector2(50, 50), new Vector2(cells[1].X, cells[1].Y));
        Assert.Equal(new Vector2(-50, -50), new Vector2(cells[2].X, cells[2].Y));
    }

    [Fact]
    public void Nested_groups_are_laid_out_deepest_first()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var outer = s.CreateNode("outer");
        outer.Size = new Vector2(400, 0);
        var o = outer.Add<ColumnLayout>();
        o.FitContent = true;
        var inner = s.CreateNode("inner", outer);
        // The inner column starts with no height, so the outer one gets 250 in this single frame
        // only if the inner has been measured first.
        inner.Size = new Vector2(400, 0);
        var i = inner.Add<ColumnLayout>();
        i.FitContent = true;
        Child(s, inner, 100, 100);
        Child(s, inner, 100, 100);
        Child(s, outer, 100, 50);
        host.Frame();
        Assert.Equal(200, inner.Height);
        Assert.Equal(250, outer.Height);
        // The outer top edge is at 125, and half of the inner 200 lies below it.
        Assert.Equal(25, inner.Y);
        // A group moved under another later is still laid out before its new parent.
        var late = s.CreateNode("late");
        late.Size = new Vector2(400, 0);
        var l = late.Add<ColumnLayout>();
        l.FitContent = true;
        Child(s, late, 100, 70);
        // The late group was created after outer, so going by creation order would measure the
        // parent first and leave it one frame behind. Its 70 added to 250 gives 320.
        late.SetParent(outer);
        host.Frame();
        Assert.Equal(70, late.Height);
        Assert.Equal(320, outer.Height);
    }
}

public class LayoutChildrenTests
{
    /// <summary>A column, a row and a grid of three 100×100 children, the middle one scaled up by half and the last keeping its own place.</summary>
    [Theory]
    [InlineData("column")]
    [InlineData("row")]
    [InlineData("grid")]
    public void A_scaled_child_moves_no_sibling_and_a_child_that_keeps_its_place_is_left_alone(string kind)
    {
        var host = Kit.Host();
        var s = host.Scene;
        var parent = s.CreateNode("layout");
        parent.Size = new Vector2(1000, 1000);
        // The cast in the first arm gives the switch its type, since the three layouts are
        // different classes.
        _ = kind switch
        {
            "column" => (Component)parent.Add(new ColumnLayout { Spacing = 10 }),
            "row" => parent.Add(new RowLayout { Spacing = 10 }),
            _ => parent.Add(new GridLayout { CellSize = new(100, 100), Columns = 3 }),
        };
        var first = Kit.Box(s, "a", parent, 100, 100);
        var bouncing = Kit.Box(s, "b", parent, 100, 100);
        var free = Kit.Box(s, "free", parent, 100, 100);
        free.IgnoreLayout = true;
        // The free child stands between b and c in child order, so a layout that counted it would
        // push c further away.
        free.LocalPosition = new Vector3(-400, -400, 0);
        var last = Kit.Box(s, "c", parent, 100, 100);
        host.Frame();
        var (a, b, c) = (first.LocalPosition, bouncing.LocalPosition, last.LocalPosition);

        // At 1.5 the box reaches 25 beyond its size on either side, more than the spacing of 10,
        // so a layout that went by the scaled size would have to move its neighbours.
        bouncing.LocalScale = new Vector3(1.5f);
        host.Frame();
        Assert.Equal(a, first.LocalPosition);
        Assert.Equal(b, bouncing.LocalPosition);
        Assert.Equal(c, last.LocalPosition);
        Assert.Equal(new Vector3(-400, -400, 0), free.LocalPosition);
        Assert.Equal(new Vector2(100, 100), free.Size);
        // The free child takes no room: the last child follows the bouncing one directly.
        var step = kind switch { "column" => new Vector3(0, -110, 0), "row" => new Vector3(110, 0, 0), _ => new Vector3(100, 0, 0) };
        Assert.Equal(b + step, c);
    }
}
