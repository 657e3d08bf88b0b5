using PopTroop.Desktop.Audio;
using PopTroop.Desktop.Gallery;
using PopTroop.Desktop.Rendering;
using PopTroop.Desktop.Window;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop;

/// <summary>
/// Runs the game in a raylib window: portrait 540 x 960 by default, resizable, the view letterboxed to 9:16
/// and rendered at the letterbox's own pixel size, 60 frames a second with vsync and multisampling.
/// Escape is the game's back key, F11 toggles fullscreen; closing the window runs the quit hooks and exits 0.
/// </summary>
public static class WindowRunner
{
    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;

    public static int Run(LaunchOptions options)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"PopTroop: {problem} {DisplayCheck.Advice}");
            return 1;
        }
        Runtime.Reset();
        Application.IsHeadless = false;
        var (width, height) = options.WindowSize ?? (DefaultWidth, DefaultHeight);

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        InitWindow(width, height, "PopTroop");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine($"PopTroop: the window could not be opened. {DisplayCheck.Advice}");
            return 1;
        }
        FitRequestedSizeToScreen(options);
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(180, 320);
        SetTargetFPS(Application.TargetFrameRate);
        // scenes built at boot already see the view's real size
        var first = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        Screen.SetSize(first.Width, first.Height);

        var font = FontSet.Load();
        var draw = new RaylibDrawBackend(font);
        RaylibAudioBackend? audio = null;
        var presenter = new FramePresenter(draw);
        var exitCode = 0;
        try
        {
            using var session = GameSession.Begin(options, () => Prepare(options, draw, font, out audio), bootGame: !options.Gallery && !options.UiGallery);
            if (session is null) return 1;
            if (options.Gallery) GalleryScene.Build(audio?.SoundIds ?? []);
            else if (options.UiGallery) UiGallery.Build();
            var monitor = new FrameRateOverlay(font);
            presenter.WindowOverlay = () => { if (FrameRateMonitor.Visible) monitor.Draw(); };
            exitCode = Loop(options, presenter, audio, monitor);
            Runtime.Quit();
        }
        finally
        {
            // every GPU and audio resource goes before the window and the device close
            presenter.Dispose();
            draw.Dispose();
            font.Dispose();
            audio?.Dispose();
            CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// A --window-size larger than the screen would leave most of the view off it: the window shrinks to the largest
    /// size of the same shape that the screen holds, and says so.
    /// </summary>
    private static void FitRequestedSizeToScreen(LaunchOptions options)
    {
        if (options.WindowSize is not { } asked) return;
        var monitor = GetCurrentMonitor();
        var (screenWidth, screenHeight) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (screenWidth <= 0 || screenHeight <= 0 || (asked.Width <= screenWidth && asked.Height <= screenHeight)) return;
        var scale = MathF.Min(screenWidth / (float)asked.Width, screenHeight / (float)asked.Height);
        var (width, height) = ((int)(asked.Width * scale), (int)(asked.Height * scale));
        SetWindowSize(width, height);
        Console.Error.WriteLine($"PopTroop: --window-size {asked.Width}x{asked.Height} is larger than the screen ({screenWidth}x{screenHeight}); the window opens at {width}x{height}");
    }

    private static bool Prepare(LaunchOptions options, RaylibDrawBackend draw, FontSet font, out RaylibAudioBackend? audio)
    {
        audio = null;
        TextMetrics.Install(font.Measure);
        if (font.IsTrueType) Log.Info("Font: " + font.Description);
        else Log.Warning("Font: " + font.Description);
        if (!ArtAssets.Load(options.ContentDir, draw)) return false;
        Rumble.Install(new RaylibRumble());
        try
        {
            audio = RaylibAudioBackend.Open(Path.Combine(ContentFolder.Resolve(options.ContentDir), "audio"));
        }
        catch (ArtContentException e)
        {
            Log.Error(e.Message);
            return false;
        }
        return true;
    }

    private static int Loop(LaunchOptions options, FramePresenter presenter, RaylibAudioBackend? audio, FrameRateOverlay monitor)
    {
        using var input = new RaylibInput();
        var clock = new FixedStepClock();
        var limit = options.Frames ?? int.MaxValue;
        bool? written = null;
        for (var frame = 0; frame < limit; frame++)
        {
            if (WindowShouldClose() || Application.QuitRequested) break;
            if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
            var box = presenter.Fit();
            Screen.SetSize(box.Width, box.Height);

            var raw = input.Read(box);
            // a fixed number of frames runs one fixed step per frame, so such runs repeat exactly
            var steps = options.Frames is null ? clock.Advance(GetFrameTime()) : 1;
            var updateStart = GetTime();
            for (var s = 0; s < steps; s++)
            {
                Input.Feed(s == 0 ? raw : RaylibInput.Repeat(raw));
                Runtime.Tick(clock.Step);
            }
            audio?.Update();
            var drawStart = GetTime();

            var last = frame == limit - 1;
            presenter.Draw(options.Screenshot is not null && last ? () => written = Screenshot.Write(options.Screenshot) : null);
            monitor.Record(GetFrameTime(), drawStart - updateStart, GetTime() - drawStart);
        }
        // quitting by itself or by the window's close button: the picture as it stands then
        if (options.Screenshot is not null && written is null)
        {
            presenter.Fit();
            presenter.Draw(() => written = Screenshot.Write(options.Screenshot));
        }
        return written == false ? 1 : 0;
    }
}
