using PopTroop.Desktop.Rendering;
using PopTroop.Desktop.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Bench;

/// <summary>
/// What the frame-rate monitor adds to a frame: the same cleared frame in a real window without vsync, once bare and
/// once with the monitor recording and drawing its full three seconds of samples. Under Xvfb this is Mesa's software
/// renderer, so the figures are an upper bound for a real GPU.
/// </summary>
public sealed class FrameRateMonitorBench : IBenchmark
{
    public string Name => "frame-rate-monitor";

    public void Run(TextWriter output)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            output.WriteLine($"skipped: {problem} Start Xvfb and set DISPLAY.");
            return;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(540, 960, "PopTroop bench");
        SetTargetFPS(0);
        var font = FontSet.Load();
        try
        {
            var monitor = new FrameRateOverlay(font);
            void Bare()
            {
                BeginDrawing();
                ClearBackground(Color.Black);
                EndDrawing();
            }
            void WithMonitor()
            {
                BeginDrawing();
                ClearBackground(Color.Black);
                monitor.Draw();
                EndDrawing();
                monitor.Record(GetFrameTime(), 0.001, 0.002);
            }
            output.WriteLine("bare frame:      " + FrameTimer.Measure(200, 600, Bare));
            output.WriteLine("with the monitor: " + FrameTimer.Measure(200, 600, WithMonitor));
            output.WriteLine($"{FrameTimer.BytesPerFrame(300, WithMonitor):F1} bytes allocated per frame with the monitor");
        }
        finally
        {
            font.Dispose();
            CloseWindow();
        }
    }
}
