/*
 * Checks the vertical, horizontal and grid layout groups and the content size fitter by comparing
 * child rectangles with sums of padding, sizes and spacing. Each test builds a small tree on a
 * canvas and lets layout run, either at once through ForceRebuildLayoutImmediate or in a host
 * step. Positions are read through ScreenRect, where y grows upwards, so a child further down has
 * a smaller YMax.
 */
using System.Numerics;
using PopTroop.Engine.UI;
using static PopTroop.Engine.Tests.UI.UiBuilder;

namespace PopTroop.Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Vertical_group_stacks_from_the_top_with_padding_spacing_and_controlled_widths()
    {
        var canvas = Canvas();
        var list = Rect("List", canvas.Transform, Vector2.Zero, new Vector2(500, 1000));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The offsets are left, right, top and bottom: 10 and 20 leave the rows 470 of the 500
        // units, and 30 pushes the first row down.
        group.Padding = new RectOffset(10, 20, 30, 0);
        group.Spacing = 15;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        var rows = Enumerable.Range(0, 3).Select(i => Rect("Row" + i, list, Vector2.Zero, new Vector2(50, 100 + i * 10))).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(list);

        var top = ScreenRect(list).YMax;
        // With heights of 100, 110 and 120 the tops lie 30, 145 and 270 below the top of the list.
        float[] expectedTops = [top - 30, top - 30 - 100 - 15, top - 30 - 100 - 15 - 110 - 15];
        for (var i = 0; i < 3; i++)
        {
            var r = ScreenRect(rows[i]);
            Assert.Equal(expectedTops[i], r.YMax, 2);
            Assert.Equal(100 + i * 10, r.Height, 2);
            Assert.Equal(ScreenRect(list).XMin + 10, r.XMin, 2);
            Assert.Equal(470, r.Width, 2);
        }
        Assert.Equal(30 + 100 + 110 + 120 + 2 * 15, group.GetPreferredSize(1), 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 150f)]
    [InlineData(TextAnchor.LowerRight, 300f)]
    public void Horizontal_group_places_the_row_by_child_alignment(TextAnchor alignment, float expectedLeftInset)
    {
        var canvas = Canvas();
        var row = Rect("Row", canvas.Transform, Vector2.Zero, new Vector2(600, 200));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The row takes 100 + 20 + 180 = 300 of the 600 units; alignment puts none, half or all of
        // the free 300 on the left.
        group.ChildAlignment = alignment;
        group.Spacing = 20;
        var a = Rect("A", row, Vector2.Zero, new Vector2(100, 80));
        var b = Rect("B", row, Vector2.Zero, new Vector2(180, 80));

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        var rowRect = ScreenRect(row);
        Assert.Equal(rowRect.XMin + expectedLeftInset, ScreenRect(a).XMin, 2);
        Assert.Equal(ScreenRect(a).XMax + 20, ScreenRect(b).XMin, 2);
        var fromTop = alignment.FromTop();
        Assert.Equal(rowRect.YMax - (200 - 80) * fromTop, ScreenRect(b).YMax, 2);
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns_and_a_fitter_grows_the_content_to_it()
    {
        var canvas = Canvas();
        var content = Rect("Cards", canvas.Transform, Vector2.Zero, new Vector2(700, 10));
        // With the pivot on the top edge, the content grows downwards when the fitter changes its
        // height.
        content.Pivot = new Vector2(0.5f, 1);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 250);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Padding = RectOffset.All(5);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cards = Enumerable.Range(0, 7).Select(i => Rect("Card" + i, content, Vector2.Zero, Vector2.One)).ToArray();

        _host.Step();

        Assert.Equal(5 + 3 * 250 + 2 * 20 + 5, content.Rect.Height, 2);
        var origin = ScreenRect(content);
        // Index 4 is the fifth card, in the second column of the second row: one step of 200 + 10
        // across and one of 250 + 20 down.
        var fourth = ScreenRect(cards[4]);
        Assert.Equal(new Vector2(200, 250), fourth.Size);
        // upper-left alignment: the block starts at the padding
        Assert.Equal(origin.XMin + 5 + 210, fourth.XMin, 2);
        Assert.Equal(origin.YMax - 5 - 270, fourth.YMax, 2);

        // An inactive child takes no cell, so card 1 moves to the first one and six cards need
        // only two rows: 530 high instead of 800.
        cards[0].GameObject.SetActive(false);
        _host.Step();
        Assert.Equal(origin.XMin + 5, ScreenRect(cards[1]).XMin, 2);
        Assert.Equal(5 + 2 * 250 + 20 + 5, content.Rect.Height, 2);
    }

    [Fact]
    public void A_text_with_a_fitter_takes_the_size_of_its_wrapped_lines()
    {
        var canvas = Canvas();
        var label = Rect("Label", canvas.Transform, Vector2.Zero, new Vector2(300, 10));
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.LineSpacing = 1;
        // All 18 characters would need 396 units, more than the 300 available, so the text wraps
        // onto a second line.
        text.Value = "one two three four";
        label.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _host.Step();

        // the headless measure gives 22 units per character at size 40: "one two three" is 286 wide
        Assert.Equal(2 * 40, label.Rect.Height, 2);

        text.Value = "one";
        _host.Step();
        Assert.Equal(40, label.Rect.Height, 2);
    }
}
