using System.Numerics;
using PopTroop.Desktop.Window;

namespace PopTroop.Desktop.Tests;

public sealed class WindowPartsTests
{
    /// <summary>
    /// In a 1000 x 960 window the height is the limit: 960 * 9 / 16 = 540 wide, with (1000 - 540) /
    /// 2 = 230 on each side. At 300 x 300 the width 168.75 becomes 169, which leaves a bar of 65.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(300, 300, 65.5f, 0, 169, 300)]
    public void Letterbox_fits_the_largest_centred_9_by_16_view(int w, int h, float x, float y, int vw, int vh)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(new Letterbox(x, y, vw, vh), box);
    }

    // raylib's own mapping through the world's turn must agree with the engine's, which the camera's rays follow
    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(-35f)]
    public void The_world_turn_given_to_raylib_turns_the_picture_as_the_engine_expects(float rotation)
    {
        var view = new Engine.ViewProjection(new Vector2(1f, -2f), 8f, 540, 960, rotation);
        var turn = FramePresenter.WorldTurn(view);
        foreach (var point in new[] { new Vector2(0f, 0f), new Vector2(400f, 100f), new Vector2(270f, 480f), new Vector2(30f, 900f) })
        {
            var expected = view.Turn(point);
            var drawn = Raylib_cs.Raylib.GetWorldToScreen2D(point, turn);
            Assert.Equal(expected.X, drawn.X, 2);
            Assert.Equal(expected.Y, drawn.Y, 2);
        }
    }

    [Fact]
    public void Window_pixels_map_to_view_pixels_from_the_bottom_left()
    {
        // The view starts 230 pixels from the left, and y flips: the window's top edge at 0
        // becomes 960, its bottom edge at 960 becomes 0.
        var box = Letterbox.Fit(1000, 960);
        Assert.Equal(new Vector2(0, 960), box.WindowToInput(new Vector2(230, 0)));
        Assert.Equal(new Vector2(270, 480), box.WindowToInput(new Vector2(500, 480)));
        Assert.Equal(new Vector2(540, 0), box.WindowToInput(new Vector2(770, 960)));
    }

    /// <summary>
    /// The bool is the answer of the socket probe. For otherhost it is false and still no problem
    /// is reported, so a failed probe counts only for a local display.
    /// </summary>
    [Theory]
    [InlineData(null, false, "DISPLAY is not set")]
    [InlineData("", false, "DISPLAY is not set")]
    [InlineData(":99", false, "no X server answers on DISPLAY=:99")]
    [InlineData(":0.0", true, null)]
    [InlineData("otherhost:0", false, null)]
    public void Display_check_catches_what_would_end_the_process(string? display, bool socket, string? problem)
    {
        var found = DisplayCheck.Problem(name => name == "DISPLAY" ? display : null, _ => socket);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
