using PopTroop.Desktop.Audio;
using PopTroop.Desktop.Gallery;
using PopTroop.Desktop.Rendering;
using PopTroop.Desktop.Replays;
using PopTroop.Desktop.Window;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop;

/// <summary>
/// Runs the game in a raylib window: portrait 540 x 960 by default, resizable, the view letterboxed to 9:16
/// and rendered at the letterbox's own pixel size, 60 frames a second with vsync.
/// Escape is the game's back key, F11 toggles fullscreen; closing the window runs the quit hooks and exits 0.
/// </summary>
public static class WindowRunner
{
    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;

    public const string HostName = "window";

    public static int Run(LaunchOptions options)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"PopTroop: {problem} {DisplayCheck.Advice}");
            return 1;
        }
        if (!ReplayStart.TryOpen(ref options, out var replay)) return 1;
        using var replayFile = replay;
        Runtime.Reset();
        Application.IsHeadless = false;
        var (width, height) = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        var bootGame = !options.Gallery && !options.UiGallery;
        GameSession.ChooseDataFolder(options);

        SetTraceLogLevel(TraceLogLevel.Warning);
        // the content, the font, the pictures and the sounds need no window: they are made while it opens
        var work = StartupWork.Begin(options, withContent: bootGame);
        // no multisampling: the view is drawn into a texture, which has none, and shown as one upright quad, so a
        // multisampled window changed no pixel and cost a tenth of a second of every start on a software renderer
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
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
        StartupTrace.Mark("window");

        var font = FontSet.Load(work.Font());
        StartupTrace.Mark("font");
        var draw = new RaylibDrawBackend(font);
        RaylibAudioBackend? audio = null;
        var presenter = new FramePresenter(draw);
        var exitCode = 0;
        ReplayWriter? recording = null;
        try
        {
            recording = ReplayStart.BeginRecording(options, HostName, (width, height));
            using var session = GameSession.Begin(options, () => Prepare(work, draw, font, out audio), bootGame, work.Content);
            if (session is null) return 1;
            StartupTrace.Mark("scenes");
            if (options.Gallery) GalleryScene.Build(audio?.SoundIds ?? []);
            else if (options.UiGallery) UiGallery.Build();
            Input.Recorder = recording;
            var monitor = new FrameRateOverlay(font);
            presenter.WindowOverlay = () => { if (FrameRateMonitor.Visible) monitor.Draw(); };
            exitCode = Loop(options, presenter, draw, new ContentProblemsOverlay(font), audio, replay is null ? null : new ReplayPlayback(replay), monitor);
            // the end mark goes in before the quit hooks, which read no input
            recording?.Dispose();
            Runtime.Quit();
        }
        catch (Exception e) when (recording is null && options.Record is not null && e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PopTroop: cannot write the replay {options.Record} ({e.Message})");
            exitCode = 1;
        }
        finally
        {
            recording?.Dispose();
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

    private static bool Prepare(StartupWork work, RaylibDrawBackend draw, FontSet font, out RaylibAudioBackend? audio)
    {
        audio = null;
        TextMetrics.Install(font.Measure);
        if (font.IsTrueType) Log.Info("Font: " + font.Description);
        else Log.Warning("Font: " + font.Description);
        PaintedArt? art = null;
        if (!ArtAssets.Install(() => art = work.Art(), draw)) return false;
        draw.PrepareSprites();
        StartupTrace.Mark("sprites");
        Rumble.Install(new RaylibRumble());
        StartupWork.RenderedAudio sound;
        try
        {
            sound = work.Audio();
        }
        catch (ArtContentException e)
        {
            Log.Error(e.Message);
            return false;
        }
        audio = RaylibAudioBackend.Open(sound.Bank, sound.Sounds, sound.Music);
        StartupTrace.Mark("audio");
        LogCache(art!.Cache!, sound.Cache);
        return true;
    }

    /// <summary>One line for what the caches of generated assets did; a cache that could not be written warns, since every start will then make the assets again.</summary>
    private static void LogCache(CacheOutcome sprites, CacheOutcome sounds)
    {
        Log.Info($"Asset cache: sprites {sprites.Describe()}, sounds {sounds.Describe()}");
        var problem = sprites.WriteProblem ?? sounds.WriteProblem;
        if (problem is not null) Log.Warning($"Asset cache not written ({problem}); the next start makes the sprites and sounds again");
    }

    /// <summary>
    /// Draws frames at the display's pace and runs the game in fixed steps only: real time is sliced into steps, each
    /// fed its own input, so a recorded window run replays exactly without a window. A replay feeds the recorded
    /// steps instead of the mouse and keys.
    /// </summary>
    private static int Loop(LaunchOptions options, FramePresenter presenter, RaylibDrawBackend draw, ContentProblemsOverlay problems, RaylibAudioBackend? audio, ReplayPlayback? replay, FrameRateOverlay monitor)
    {
        using var input = new RaylibInput();
        var clock = new FixedStepClock();
        var limit = options.Frames ?? int.MaxValue;
        bool? written = null;
        // the developer panel's reload button reloads what Ctrl+R does
        Game.ContentReloader.HostReload = () => ContentHotReload.Run(options, draw, audio);
        for (var frame = 0; frame < limit; frame++)
        {
            if (WindowShouldClose() || Application.QuitRequested) break;
            if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
            if (IsKeyPressed(KeyboardKey.R) && (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl))) ContentHotReload.Run(options, draw, audio);
            var box = presenter.Fit();
            if (replay is null) Screen.SetSize(box.Width, box.Height);

            var raw = input.Read(box);
            // a fixed number of frames runs one fixed step per frame, so such runs repeat exactly
            var steps = options.Frames is null ? clock.Advance(GetFrameTime()) : 1;
            var replayEnded = false;
            var updateStart = GetTime();
            for (var s = 0; s < steps && !Application.QuitRequested; s++)
            {
                if (replay is null) Input.Feed(s == 0 ? raw : RaylibInput.Repeat(raw));
                else if (replay.TryNext(out var recorded)) Input.FeedRecorded(recorded);
                else
                {
                    replayEnded = true;
                    break;
                }
                Runtime.Tick(clock.Step);
            }
            audio?.Update();
            if (replayEnded) break;
            var drawStart = GetTime();

            var last = frame == limit - 1;
            presenter.Draw(() =>
            {
                problems.Draw();
                if (options.Screenshot is not null && last) written = Screenshot.Write(options.Screenshot);
            });
            monitor.Record(GetFrameTime(), drawStart - updateStart, GetTime() - drawStart);
            if (frame == 0) StartupTrace.Mark(StartupTrace.FirstFrame);
        }
        // quitting by itself or by the window's close button: the picture as it stands then
        if (options.Screenshot is not null && written is null)
        {
            presenter.Fit();
            presenter.Draw(() =>
            {
                problems.Draw();
                written = Screenshot.Write(options.Screenshot);
            });
        }
        if (replay?.Finish() == 1) return 1;
        return written == false ? 1 : 0;
    }
}
