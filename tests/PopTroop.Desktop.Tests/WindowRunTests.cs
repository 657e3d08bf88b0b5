/*
 * Starts the game in a window on the fixture's display, lets it run a fixed number of frames, and
 * judges it by exit code, printed lines and the pixels of a screenshot. Most tests go through Run,
 * which skips when there is no display, then load the picture with PngImage and sample points or
 * measure a region with Spread. Files a start should find, such as a save, art or a cache, must be
 * written before the process begins. Sample points are picture pixels counted from the top left
 * and depend on the window size.
 */
using PopTroop.Desktop.Gallery;
using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Desktop.Tests;

/// <summary>The real executable in a real window: frames, a screenshot, and what its pixels show.</summary>
public sealed class WindowRunTests(XvfbFixture display) : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("poptroop-window");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Skipping works by an exception, so callers need SkippableFact rather than Fact. The data
    /// folder is the fixed "data" under the test's own folder, which lets a test plant a save there
    /// first.
    /// </summary>
    private GameProcess.Result Run(params string[] args)
    {
        Skip.If(display.Display is null, display.SkipReason);
        return GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, ["--data-dir", Path.Combine(_dir.FullName, "data"), .. args]);
    }

    /// <summary>
    /// The region must hold at least one pixel, as an average of none throws. Right and bottom
    /// edges are left out.
    /// </summary>
    private static double Spread(PngImage png, Rect r)
    {
        // the share of pixels that differ clearly from the region's average colour
        var pixels = new List<(int R, int G, int B)>();
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
            for (var x = (int)r.X; x < (int)r.XMax; x++)
            {
                var p = png[x, y];
                pixels.Add((p.R, p.G, p.B));
            }
        double mr = pixels.Average(p => p.R), mg = pixels.Average(p => p.G), mb = pixels.Average(p => p.B);
        // The three channel distances are added: against an average of (100, 100, 100), the pixel
        // (130, 120, 115) is 30 + 20 + 15 = 65 away and counts.
        return pixels.Count(p => Math.Abs(p.R - mr) + Math.Abs(p.G - mg) + Math.Abs(p.B - mb) > 60) / (double)pixels.Count;
    }

    [SkippableFact]
    public void Game_runs_120_frames_and_shows_sky_above_the_lane_and_the_road_below()
    {
        var shot = Path.Combine(_dir.FullName, "shots", "s.png");
        var result = Run("--frames", "120", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A blank or single-coloured frame would give a share near 0, so this catches a picture in
        // which nothing was drawn before the single points are judged.
        Assert.True(Spread(png, new Rect(0, 0, 540, 960)) > 0.2, "the picture is nearly uniform");
        // below the incoming bubbles and above the hills, whichever way the camera frames the start of the level
        var sky = png[150, 300];
        // The colour tests compare channels and use wide limits instead of exact values, so small
        // changes of shade or lighting do not break them.
        Assert.True(sky.B > sky.R + 60 && sky.B > 180, $"sky at the top is {sky}");
        var road = png[270, 930];
        Assert.True(road.R > road.G && road.G > road.B && road.R > 150, $"road at the bottom is {road}");
        Assert.Contains("[info] Font: ", result.Output);
    }

    [SkippableFact]
    public void A_returning_player_sees_the_main_menu_on_the_level_map_with_its_tab_raised_and_play_green()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir.FullName, "data")).FullName;
        const string player = "{\"completedLevelsArray\":[0,1,2,3,4],\"Money1\":40,\"LevelsFinished\":5,\"LevelsCompleted\":5," +
            "\"FirstLaunch\":true,\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibrationEnabled\":true}";
        // The save goes through the game's own encryptor and into the folder that Run passes as
        // --data-dir, so the game loads it like one it wrote itself.
        File.WriteAllText(Path.Combine(data, Game.SaveDataController.GLOBAL_DATA_FILE_NAME), Game.Encryptor.AESEncryption(player));
        var shot = Path.Combine(_dir.FullName, "menu.png");
        var result = Run("--frames", "120", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var png = PngImage.Load(shot);
        // the bar's third tab, the play page's, stands raised in its selected colour; the first lies dark
        var selected = png[270, 905];
        Assert.True(selected.R > 200 && selected.G > 140 && selected.B < 120, $"the selected tab is {selected}");
        var idle = png[122, 880];
        Assert.True(idle.B > idle.R && idle.R < 120, $"an idle tab is {idle}");
        var play = png[150, 800];
        Assert.True(play.G > play.R + 40 && play.G > play.B + 40, $"the play button is {play}");
    }

    [SkippableFact]
    public void A_wide_window_letterboxes_the_portrait_view_between_black_bars()
    {
        var shot = Path.Combine(_dir.FullName, "wide.png");
        var result = Run("--frames", "30", "--screenshot", shot, "--window-size", "1000x960");

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var png = PngImage.Load(shot);
        // The screenshot covers the whole window, bars included, not just the view.
        Assert.Equal((1000, 960), (png.Width, png.Height));
        // a 540-wide view in the middle: 230 black columns on each side
        foreach (var x in new[] { 0, 100, 225, 775, 870, 999 })
            foreach (var y in new[] { 0, 480, 959 })
                Assert.Equal((0, 0, 0), (png[x, y].R, png[x, y].G, png[x, y].B));
        // The view spans columns 230 to 769, so x = 500 is its middle column, 270 pixels in.
        var sky = png[500, 20];
        Assert.True(sky.B > 180, $"the view's sky is {sky}");
        var road = png[500, 930];
        Assert.True(road.R > 150 && road.R > road.B, $"the view's road is {road}");
    }

    [SkippableFact]
    public void A_window_size_larger_than_the_screen_shrinks_to_fit_it_keeping_its_shape_and_says_so()
    {
        var shot = Path.Combine(_dir.FullName, "huge.png");
        var result = Run("--frames", "10", "--screenshot", shot, "--window-size", "7680x7680");

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        // The \1 repeats the captured width, so the reported size must be square like the one
        // asked for. The screen's own size is left open, as it depends on the display.
        Assert.Matches(@"PopTroop: --window-size 7680x7680 is larger than the screen \(\d+x\d+\); the window opens at (\d+)x\1", result.Errors);
        var png = PngImage.Load(shot);
        Assert.Equal(png.Width, png.Height);
        // The upper bound proves that the window did shrink from 7680; the lower one rules out a
        // uselessly small window.
        Assert.InRange(png.Width, 160, 7679);
    }

    [SkippableFact]
    public void Gallery_shows_every_recipe_in_its_own_cell()
    {
        var shot = Path.Combine(_dir.FullName, "g.png");
        var result = Run("--gallery", "--frames", "60", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        // The expected number comes from the art folder itself, so new recipes are covered without
        // a change here.
        var recipes = SpriteRecipeLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "art"));
        Assert.Contains($"[info] Gallery shows {recipes.Count} of {recipes.Count} sprites", result.Output);
        var png = PngImage.Load(shot);
        var view = ViewProjection.Default(png.Width, png.Height);
        // A cell counts as empty when fewer than 4 % of its pixels stand out from its average
        // colour. The index and count given to CellInView must match the order and number the
        // gallery lays out, or the wrong areas are measured.
        var empty = Enumerable.Range(0, recipes.Count).Where(i => Spread(png, GalleryLayout.CellInView(i, recipes.Count, view)) < 0.04).ToList();
        Assert.True(empty.Count == 0, "cells without a picture: " + string.Join(", ", empty));
    }

    [SkippableFact]
    public void Ui_gallery_draws_its_panels_and_widgets_over_the_view()
    {
        var shot = Path.Combine(_dir.FullName, "ui.png");
        var result = Run("--ui-gallery", "--frames", "30", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var png = PngImage.Load(shot);
        // the screen's dark backing covers the game's sky, and the first button shows its green
        var corner = png[10, 10];
        // Sky would fail this limit: the game's own test expects a blue above 180 there.
        Assert.True(corner.B < 120 && corner.R < 80, $"top corner is {corner}, the sky shows through");
        var play = png[70, 152];
        Assert.True(play.G > play.R + 60 && play.G > play.B + 40, $"the play button is {play}");
        Assert.True(Spread(png, new Rect(0, 80, 540, 800)) > 0.1, "the widgets are missing");
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_an_error_not_a_success()
    {
        // No folder can be created under /proc, so writing fails even for a user with full rights.
        var result = Run("--frames", "2", "--screenshot", "/proc/no-such-folder/s.png");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("[error] Screenshot could not be written: /proc/no-such-folder/s.png", result.Output);
    }

    [SkippableFact]
    public void Bad_art_stops_the_game_at_start_with_the_file_the_path_and_the_reason()
    {
        var content = Directory.CreateDirectory(Path.Combine(_dir.FullName, "content"));
        var art = content.CreateSubdirectory("art");
        // This one file is all the content folder holds. Its only unknown value is the shape, so
        // the message has to lead through sprite and layer index to exactly that field.
        File.WriteAllText(Path.Combine(art.FullName, "units.json"), """{ "sprites": { "unit_x": { "size": [8, 8], "layers": [ { "shape": "hexagon" } ] } } }""");
        var result = Run("--frames", "2", "--content", content.FullName);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("units.json: $.sprites.unit_x.layers[0].shape: unknown shape 'hexagon'", result.Output);
    }

    /// <summary>
    /// A null removes DISPLAY from the child's environment, while ":987" names a display that
    /// should have no server. Run is bypassed because it would set the fixture's display, and so
    /// this test needs no skip.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_window_mode_stops_with_advice_instead_of_crashing(string? displayValue)
    {
        var result = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = displayValue }, "--frames", "5", "--data-dir", Path.Combine(_dir.FullName, "nodisplay"));
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--headless", result.Errors);
    }

    [SkippableFact]
    public void A_start_with_the_asset_cache_shows_the_same_frame_as_one_that_generates_and_a_damaged_cache_is_made_again()
    {
        // Seed and frame count are fixed, since the screenshots are later compared byte for byte.
        // Each name gets its own data folder and picture.
        GameProcess.Result Start(string name, out PngImage shot)
        {
            var data = Path.Combine(_dir.FullName, name);
            var file = Path.Combine(_dir.FullName, name + ".png");
            var result = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Display },
                "--frames", "150", "--seed", "3", "--data-dir", data, "--screenshot", file, "--startup-trace");
            Assert.True(result.ExitCode == 0, result.Output + result.Errors);
            // the start-up benchmark waits for this line; the game's log never holds the trace
            Assert.Matches(@"startup: sprites \d+ ms\n(.*\n)*startup: first frame \d+ ms", result.Errors.ReplaceLineEndings("\n"));
            Assert.DoesNotContain("startup:", result.Output);
            shot = PngImage.Load(file);
            return result;
        }
        // Only the cache is copied, not the saves, so the second start is still that of a new
        // player and can reach the same frame. The source must have finished its run first.
        void CopyCache(string from, string to)
        {
            var folder = Directory.CreateDirectory(Path.Combine(_dir.FullName, to, DataFolder.CacheFolder)).FullName;
            foreach (var f in Directory.GetFiles(Path.Combine(_dir.FullName, from, DataFolder.CacheFolder))) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        }
        // Start calls GameProcess directly and does not skip by itself, so the check has to come
        // before the first start.
        Skip.If(display.Display is null, display.SkipReason);

        var cold = Start("cold", out var generated);
        CopyCache("cold", "warm");
        var warm = Start("warm", out var cached);
        CopyCache("cold", "damaged");
        var sprites = Path.Combine(_dir.FullName, "damaged", DataFolder.CacheFolder, SpriteCache.FileName);
        // Keeping the first 1000 bytes leaves a file that exists but is incomplete, which differs
        // from having no cache yet. The sound cache stays whole, so the log must show that only
        // the sprites are rebuilt.
        File.WriteAllBytes(sprites, File.ReadAllBytes(sprites)[..1000]);
        var damaged = Start("damaged", out var repaired);

        Assert.Contains("[info] Asset cache: sprites rebuilt (no cache yet), sounds rebuilt (no cache yet)", cold.Output);
        Assert.Contains("[info] Asset cache: sprites from the cache, sounds from the cache", warm.Output);
        Assert.Contains($"[info] Asset cache: sprites rebuilt ({AssetCacheFile.Damaged}), sounds from the cache", damaged.Output);
        // Equal pixels show that cached and rebuilt sprites draw just like freshly generated ones.
        Assert.Equal(generated.Rgba, cached.Rgba);
        Assert.Equal(generated.Rgba, repaired.Rgba);
        // The damaged start must also have replaced the cut file on disk, with the same bytes as
        // the cold start's cache.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir.FullName, "cold", DataFolder.CacheFolder, SpriteCache.FileName)), File.ReadAllBytes(sprites));
    }
}
