namespace PopTroop.Engine;

/// <summary>
/// The switch of the frame-rate monitor overlay. The game only shows and hides it; a windowed host measures the
/// frames and draws the overlay over everything, a headless host draws nothing.
/// </summary>
public static class FrameRateMonitor
{
    static FrameRateMonitor() => Runtime.OnReset(() => Visible = false);

    public static bool Visible { get; set; }
}
