using PopTroop.Engine;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Window;

/// <summary>Writes the window's current picture as a PNG exactly where asked (raylib's own screenshot call drops the folder).</summary>
internal static class Screenshot
{
    public static bool Write(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written: {full}: {e.Message}");
            return false;
        }
        // drawing is batched: flush it so the capture holds this frame's last primitives
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        // the frame buffer's alpha is what blending left behind, not a transparency of the picture: a translucent
        // layer would otherwise show as a hole in the file
        ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8);
        var ok = ExportImage(image, full);
        UnloadImage(image);
        if (ok) Log.Info("Screenshot written: " + full);
        else Log.Error("Screenshot could not be written: " + full);
        return ok;
    }
}
